using System.Numerics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class MoveStateTests
{
    /// <summary>A started worker with no work to do, holding still so a walk can be ordered by hand.</summary>
    static (WorkerWorld, EntityBrain) Idle(Vector3 at)
    {
        var world = new WorkerWorld(pickupAmount: 0);
        var worker = world.Spawn(at);
        world.Host.Run(0.6f);
        return (world, worker.brain!);
    }

    static void Walk(EntityBrain brain, Vector3 to)
    {
        brain.moveData = new MoveData(to, EntityStateNames.BUILD, EntityStateNames.FIND_LEVEL_TILE);
        brain.ChangeState(EntityStateNames.MOVE);
    }

    [Fact]
    public void A_destination_within_half_a_unit_succeeds_on_the_first_frame()
    {
        var (world, brain) = Idle(new Vector3(2, 0, 2));
        var states = WorkerWorld.Record(brain.entity!);
        Walk(brain, new Vector3(2.4f, 0, 2));
        world.Host.Step();
        Assert.Equal(new[] { EntityStateNames.MOVE, EntityStateNames.BUILD }, states.Take(2));
    }

    [Fact]
    public void A_walk_from_off_the_surface_is_invalid_and_fails()
    {
        var (world, brain) = Idle(new Vector3(2, 0, 2));
        brain.entity!.navMeshAgent!.Enabled = false;
        brain.entity.Transform.Position = new Vector3(60, 0, 60);
        brain.entity.navMeshAgent.Enabled = true;
        var states = WorkerWorld.Record(brain.entity);
        Walk(brain, new Vector3(0, 0, 0));
        world.Host.Step();
        Assert.Equal(new[] { EntityStateNames.MOVE, EntityStateNames.FIND_LEVEL_TILE }, states.Take(2));
    }

    [Fact]
    public void A_partial_path_keeps_walking_and_drives_the_locomotion_value()
    {
        var (world, brain) = Idle(new Vector3(-6, 0, 0));
        var surface = world.Runtime.Scenes.ActiveScene!.GetSystem<NavSurface>();
        surface.AddBlockedBox(new Vector3(6, 0, 0), new Vector3(3, 1, 3)); // the goal lies inside a wall
        Walk(brain, new Vector3(6, 0, 0));
        world.Host.Run(1f);
        Assert.Equal(EntityStateNames.MOVE, brain.CurrentState());
        Assert.Equal(NavPathStatus.Partial, brain.entity!.navMeshAgent!.pathStatus);
        Assert.True(brain.entity.animator!.GetFloat(Entity.ANIM_LOCOMOTION) > 1f);
        world.Host.Run(6f);
        Assert.Equal(EntityStateNames.MOVE, brain.CurrentState());
    }

    [Fact]
    public void Clearing_the_walk_stops_the_agent_and_forgets_the_order()
    {
        var (world, brain) = Idle(new Vector3(-6, 0, 0));
        Walk(brain, new Vector3(6, 0, 0));
        world.Host.Run(0.5f);
        brain.ClearMove();
        Assert.Null(brain.moveData);
        Assert.False(brain.entity!.navMeshAgent!.hasPath);
        world.Host.Run(1f);
        Assert.Equal(EntityStateNames.MOVE, brain.CurrentState());
    }

    [Fact]
    public void The_locomotion_debug_adds_velocity_desired_velocity_and_path_lines_as_switched()
    {
        var (world, brain) = Idle(new Vector3(-6, 0, 0));
        var surface = world.Runtime.Scenes.ActiveScene!.GetSystem<NavSurface>();
        surface.AddBlockedBox(new Vector3(0, 0, 0), new Vector3(2, 1, 6)); // a wall on the way: the path turns
        Walk(brain, new Vector3(6, 0, 0));
        world.Host.Run(0.5f);
        var debug = brain.entity!.GetComponent<EntityLocomotionDebug>()!;
        var view = new NavDebugView();
        debug.AppendTo(view);
        Assert.Contains(view.lines, l => l.kind == NavDebugKind.Velocity);
        Assert.Contains(view.lines, l => l.kind == NavDebugKind.DesiredVelocity);
        Assert.True(view.lines.Count(l => l.kind == NavDebugKind.Path) >= 2);

        view.Clear();
        debug.velcity = debug.desiredVelocity = debug.path = false;
        debug.AppendTo(view);
        Assert.Empty(view.lines);
    }

    // A worker with nothing to do rests on a tile (the board's centre is every worker's resting point once
    // the ring's spots are all given out). A carrier walking to that tile stops against the resting one,
    // short of the tile, and waits for it to move; it never does, so without arrival at a stop within reach
    // the piece would never be placed and the level never finished.
    [Fact]
    public void A_carrier_stopped_by_a_worker_resting_on_its_tile_still_places_the_piece()
    {
        var world = new WorkerWorld(pickupAmount: 1);
        var tileAt = Vector3.Zero;
        world.AddPiece(new Vector3(-6, 0, 2), tileAt);
        var carrier = world.Spawn(new Vector3(-5, 0, 0));   // first to think: it takes the only piece
        var resting = world.Spawn(tileAt);                  // and this one rests on the piece's tile
        world.Host.Run(1.5f);
        Assert.True(WorkerWorld.Brain(carrier).HasInventorySlots());
        float before = world.Money;

        world.Host.Run(6f);
        Assert.True(world.Money > before, "the piece was never placed");
        Assert.True(Vector3.Distance(resting.Transform.Position, tileAt) < 0.3f, "the resting worker stayed on the tile");
    }
}
