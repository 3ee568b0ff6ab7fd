/*
 * Interrupts a worker partway through its cycle and checks who holds the piece afterwards. Each
 * test builds a WorkerWorld with one piece, runs the host until the brain is in the wanted state,
 * then forces a failed walk, a death or a drop. The piece must end up back in the supply, or stay
 * in its slot when only the walk to the tile failed. The two failed walks then run on until the
 * piece is delivered, which proves the worker can continue.
 */
using System.Numerics;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

/// <summary>The situations in which a worker could hang or act on something it no longer owns.</summary>
public sealed class WorkerRecoveryTests
{
    [Fact]
    public void A_failed_walk_to_a_reserved_piece_gives_the_piece_back_and_the_single_slot_is_free_again()
    {
        var world = new WorkerWorld(pickupAmount: 1);
        var piece = world.AddPiece(new Vector3(8, 0, 0), new Vector3(0, -0.25f, 3));
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        // With the piece 8 units away the worker is caught on its way there, after the reservation
        // and before the pickup.
        Assert.True(world.Host.RunUntil(() => brain.CurrentState() == EntityStateNames.MOVE, 2f));
        Assert.Equal(0, world.Supply.LevelPuzzleLeft());

        brain.ChangeState(brain.moveData!.failureStateName); // what "Move" does when the way turns out impossible

        // No step has run since the state change, so the slot and the reservation must be released
        // within ChangeState.
        Assert.Empty(brain.inventorySlots);
        Assert.Contains(piece, world.Supply.availablePuzzles);
        Assert.DoesNotContain(piece, world.Supply.unavailablePuzzles);
        Assert.False(brain.HoldItem());
        // Nothing is stuck: the worker takes the piece again and delivers it.
        Assert.True(world.Host.RunUntil(() => piece.levelTile!.isCompleted, 10f));
    }

    [Fact]
    public void A_failed_walk_to_a_tile_offers_the_slot_again()
    {
        var world = new WorkerWorld(pickupAmount: 1);
        var piece = world.AddPiece(new Vector3(1, 0, 0), new Vector3(0, -0.25f, 8));
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        // Move serves both the walk to a piece and the walk to a tile; a success state of Build
        // singles out the second.
        Assert.True(world.Host.RunUntil(() => brain.CurrentState() == EntityStateNames.MOVE && brain.moveData!.successStateName == EntityStateNames.BUILD, 5f));
        Assert.NotNull(brain.inventorySlots[0].currentTile);

        brain.ChangeState(EntityStateNames.IDLE);

        // Only the claim on the tile is given up. The piece stays on the worker's back, so a new
        // tile search can start from the same slot.
        Assert.Null(brain.inventorySlots[0].currentTile);
        Assert.Same(piece, brain.inventorySlots[0].currentPuzzle);
        Assert.True(world.Host.RunUntil(() => piece.levelTile!.isCompleted, 10f));
        Assert.Empty(brain.inventorySlots);
    }

    [Fact]
    public void A_worker_dying_while_its_piece_jumps_onto_its_back_leaves_the_piece_free_on_the_field()
    {
        var world = new WorkerWorld(pickupAmount: 2);
        var piece = world.AddPiece(new Vector3(1, 0, 0), new Vector3(0, -0.25f, 3));
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        Assert.True(world.Host.RunUntil(() => brain.CurrentState() == EntityStateNames.PICKUP, 5f));

        worker.Death();
        // A full second gives a jump that was still running time to end, so an ending that wrongly
        // attached the piece would show up below.
        world.Host.Run(1f);

        Assert.False(worker.IsAlive);
        Assert.Contains(piece, world.Supply.availablePuzzles);
        Assert.Null(piece.Transform.Parent);
        // The slot itself stays in the list after death; only its piece is cleared.
        Assert.Null(brain.inventorySlots[0].currentPuzzle);
    }

    [Fact]
    public void A_worker_dying_while_it_throws_places_nothing_and_the_piece_goes_back()
    {
        var world = new WorkerWorld(pickupAmount: 1);
        var piece = world.AddPiece(new Vector3(1, 0, 0), new Vector3(0, -0.25f, 3));
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        // Being in Build is not enough, since the worker may go back to walking from there;
        // jumping shows that the throw has begun.
        Assert.True(world.Host.RunUntil(() => brain.CurrentState() == EntityStateNames.BUILD && brain.inventorySlots[0].jumping, 10f));

        worker.Death();
        world.Host.Run(1f);

        // An unfinished throw must neither complete the tile nor pay.
        Assert.False(piece.levelTile!.isCompleted);
        Assert.Equal(0f, world.Money);
        Assert.Contains(piece, world.Supply.availablePuzzles);
    }

    [Fact]
    public void A_jump_ending_after_its_piece_went_back_to_the_supply_does_nothing()
    {
        var world = new WorkerWorld(pickupAmount: 2);
        var piece = world.AddPiece(new Vector3(1, 0, 0), new Vector3(0, -0.25f, 3));
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        Assert.True(world.Host.RunUntil(() => brain.CurrentState() == EntityStateNames.PICKUP, 5f));
        // Held by reference, so the checks below do not depend on the slot still being in the
        // brain's list.
        var slot = brain.inventorySlots[0];

        slot.Drop();
        // Half a second of steps, in which the interrupted jump could still try to finish.
        world.Host.Step(30);

        Assert.Null(slot.currentPuzzle);
        Assert.Null(piece.Transform.Parent);
        Assert.Contains(piece, world.Supply.availablePuzzles);
    }
}
