/*
 * Follows workers through their full cycle of finding, carrying and placing pieces. Each test
 * builds a WorkerWorld, adds pieces bound to tiles, spawns a worker and advances the host until a
 * condition on the brain, the supply or the tiles holds. The checks then read the recorded state
 * names, the inventory slots, the piece transforms or the wallet. Conditions over slots test the
 * count first, because All is true for an empty list.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class WorkerCycleTests
{
    const string I = EntityStateNames.IDLE, FP = EntityStateNames.FIND_PUZZLE, M = EntityStateNames.MOVE,
        P = EntityStateNames.PICKUP, FT = EntityStateNames.FIND_LEVEL_TILE, B = EntityStateNames.BUILD;

    /// <summary>
    /// With three slots the worker repeats find, move, pick up and idle until they are full, and
    /// only then looks for tiles. It returns to Idle once the slots are empty.
    /// </summary>
    [Fact]
    public void Three_slots_fill_then_empty_in_the_recorded_order_and_every_piece_pays()
    {
        var world = new WorkerWorld(pickupAmount: 3, moneyEarn: 2f);
        for (int i = 0; i < 3; i++) world.AddPiece(new Vector3(2 + i, 0, 0), new Vector3(-2 - i, -0.25f, 3));
        var worker = world.Spawn(Vector3.Zero);
        var states = WorkerWorld.Record(worker);
        // The count is needed too: All is true while no piece is reserved yet, and the idle walks
        // come after the last placement. The expected list has 1 + 12 + 1 + 9 + 4 = 27 entries, so
        // more than 28 recorded states cover it fully.
        Assert.True(world.Host.RunUntil(() => world.Supply.unavailablePuzzles.All(p => p.levelTile!.isCompleted) && states.Count > 28, 30f));

        var expected = new List<string> { I };
        for (int i = 0; i < 3; i++) expected.AddRange(new[] { FP, M, P, I });
        expected.Add(FT);
        for (int i = 0; i < 3; i++) expected.AddRange(new[] { M, B, FT });
        expected.AddRange(new[] { I, M, I, M });
        Assert.Equal(expected, states.Take(expected.Count));
        // Three placements at 2 each, on a wallet that starts at 0.
        Assert.Equal(6f, world.Money);
    }

    [Fact]
    public void Pieces_stack_at_0_2_0_4_0_6_and_restack_from_0_after_a_placement()
    {
        var world = new WorkerWorld(pickupAmount: 3);
        // The tiles lie on the far side of the origin from the pieces and share one spot, as only
        // the stacking matters here.
        var pieces = Enumerable.Range(0, 3).Select(i => world.AddPiece(new Vector3(2 + i, 0, 0), new Vector3(-6, -0.25f, 6))).ToArray();
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Count == 3 && brain.inventorySlots.All(s => s.currentPuzzle != null), 20f));
        // Rounding to 4 decimals removes float noise, so the heights can be compared exactly.
        var heights = brain.inventorySlots.Select(s => MathF.Round(s.currentPuzzle!.Transform.LocalPosition.Y, 4)).ToArray();
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f }, heights);

        // A placement removes its slot from the list. The two pieces left are stacked anew from 0,
        // giving 0 and 0.2 where the first fill began at 0.2.
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Count == 2, 20f));
        heights = brain.inventorySlots.Select(s => MathF.Round(s.currentPuzzle!.Transform.LocalPosition.Y, 4)).ToArray();
        Assert.Equal(new[] { 0f, 0.2f }, heights);
    }

    [Fact]
    public void Carried_pieces_shrink_to_the_backpack_scale_and_take_their_tile_size_when_placed()
    {
        var world = new WorkerWorld(pickupAmount: 2);
        var pieces = Enumerable.Range(0, 2).Select(i => world.AddPiece(new Vector3(2 + i, 0, 0), new Vector3(-4 - i, -0.25f, 4))).ToArray();
        // Read before a worker exists, so this is the size of a piece that was never carried.
        var field = pieces[0].Transform.LossyScale;
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Count == 2 && brain.inventorySlots.All(s => s.currentPuzzle != null), 20f));
        foreach (var piece in pieces)
        {
            Assert.Equal(field.X * MosaicCrew.Authoring.WorkerTemplate.CARRY_SCALE, piece.Transform.LossyScale.X, 3);
            // The piece keeps its field size while it is shrunk, which is what a drop restores.
            Assert.Equal(field, piece.FieldScale);
        }

        Assert.True(world.Host.RunUntil(() => pieces.All(p => p.levelTile!.isCompleted), 20f));
        // Lets about 6 more steps pass after completion before the final scale is read.
        world.Host.Run(0.1f);
        foreach (var piece in pieces)
            Assert.Equal(piece.levelTile!.Transform.LossyScale * MosaicCrew.Level.LevelPuzzle.PlacedScale, piece.Transform.LossyScale);
    }

    [Fact]
    public void A_dropped_carried_piece_is_back_at_its_field_size()
    {
        var world = new WorkerWorld(pickupAmount: 1);
        var piece = world.AddPiece(new Vector3(2, 0, 0), new Vector3(-6, -0.25f, 6));
        var field = piece.Transform.LossyScale;
        var brain = WorkerWorld.Brain(world.Spawn(Vector3.Zero));
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Count == 1 && brain.inventorySlots[0].currentPuzzle != null, 20f));
        // Drops straight through the slot and runs no step afterwards, so the parent and the size
        // must be restored within the call itself.
        brain.inventorySlots[0].Drop();
        Assert.Null(piece.Transform.Parent);
        Assert.Equal(field, piece.Transform.LossyScale);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: a distance of 1.2 counts as too far, while
    /// 1.19 is close enough to throw.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.19f, false)]
    public void Build_walks_again_at_1_2_from_the_tile_and_throws_at_1_19(float distance, bool walksAgain)
    {
        var world = new WorkerWorld(pickupAmount: 1);
        var piece = world.AddPiece(new Vector3(1, 0, 0), Vector3.Zero);
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Count == 1 && brain.inventorySlots[0].currentPuzzle != null, 10f));
        // Hold the worker at a measured distance and hand it the tile, as an arrival would.
        worker.navMeshAgent!.Enabled = false;
        // AddPiece put this tile at the origin, so the offset below is exactly the distance under
        // test.
        var tile = piece.levelTile!;
        worker.Transform.Position = tile.Transform.Position + new Vector3(distance, 0, 0);
        brain.inventorySlots[0].currentTile = tile;
        brain.ChangeState(B);
        // No step runs after the change, so Build has to decide on entry: back to Move, or stay
        // and start the jump.
        Assert.Equal(walksAgain ? M : B, brain.CurrentState());
        // The slot is jumping exactly when the worker did not walk again.
        Assert.Equal(walksAgain, brain.inventorySlots[0].jumping == false);
    }

    [Fact]
    public void A_dry_supply_sends_an_empty_handed_worker_home_while_a_carrying_one_delivers_everything()
    {
        var world = new WorkerWorld(pickupAmount: 3);
        var home = new Vector3(-4, 0, -4);
        world.AddPiece(new Vector3(3, 0, 0), new Vector3(3, -0.25f, 4));
        world.AddPiece(new Vector3(3.5f, 0, 0), new Vector3(4, -0.25f, 4));
        var carrier = world.Spawn(new Vector3(2, 0, 0));
        // The supply reaches 0 when pieces are reserved, not when they are picked up. The carrier
        // has three slots for two pieces, so it claims both before the second worker exists.
        Assert.True(world.Host.RunUntil(() => world.Supply.LevelPuzzleLeft() == 0, 5f));
        // Created without Spawn, which would call OnStart at once; here the recording has to begin
        // first to catch the opening states. The worker starts 6 units from its home.
        var idler = world.Manager.CreateEntity(EntityType.Worker, 0, home + new Vector3(0, 0, 6), home, false, true);
        var idlerStates = WorkerWorld.Record(idler);
        idler.OnStart();
        Assert.True(world.Host.RunUntil(() => world.Supply.unavailablePuzzles.All(p => p.levelTile!.isCompleted), 20f));
        // Two pieces delivered at the default pay of 2.
        Assert.Equal(4f, world.Money);
        Assert.Empty(WorkerWorld.Brain(carrier).inventorySlots);
        Assert.DoesNotContain(FP, idlerStates);
        // Measured against the entity's own idleSpot rather than the home point passed in.
        Assert.True(world.Host.RunUntil(() => Vector3.Distance(idler.Transform.Position, idler.idleSpot) < 0.5f, 5f));
        world.Host.Step(3);
        Assert.Equal(new[] { I, M }, idlerStates.TakeLast(2));
    }

    [Fact]
    public void A_reserved_piece_not_yet_picked_up_counts_as_held()
    {
        var world = new WorkerWorld(pickupAmount: 1);
        world.AddPiece(new Vector3(6, 0, 0), new Vector3(0, 0, 6));
        var worker = world.Spawn(Vector3.Zero);
        var brain = WorkerWorld.Brain(worker);
        Assert.False(brain.HoldItem());
        // The piece lies 6 units away, so the walk is still under way when Move is first seen: the
        // slot exists but holds no puzzle yet.
        Assert.True(world.Host.RunUntil(() => brain.CurrentState() == M, 2f));
        Assert.Null(brain.inventorySlots[0].currentPuzzle);
        Assert.True(brain.HoldItem());
    }

    /// <summary>
    /// Zero capacity is the lower edge: after 3 seconds, or about 180 steps, the piece is still in
    /// the supply and no slot was made.
    /// </summary>
    [Fact]
    public void With_no_slots_a_worker_never_reserves_a_piece()
    {
        var world = new WorkerWorld(pickupAmount: 0);
        world.AddPiece(new Vector3(2, 0, 0), new Vector3(0, 0, 2));
        var worker = world.Spawn(Vector3.Zero);
        world.Host.Run(3f);
        Assert.Equal(1, world.Supply.LevelPuzzleLeft());
        Assert.Empty(WorkerWorld.Brain(worker).inventorySlots);
    }
}
