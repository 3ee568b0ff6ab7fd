/*
 * Checks the life of a pushable obstacle: how fast workers move it, how it arrives, how it lets
 * its workers go and when it is offered for pushing. Tests build an ObstacleWorld, spawn workers,
 * seat them with Assign and then advance frames with Seconds, Step or Until before reading the
 * result. Spawning a worker also advances time, so workers are spawned before the first of them is
 * assigned; otherwise the crate would move during a later spawn. Recorded sequences show which
 * states a worker entered and in what order.
 */
using System.Numerics;
using MosaicCrew.Entities;
using MosaicCrew.Tests.Entities;
using static MosaicCrew.Tests.Obstacles.ObstacleWorld;

namespace MosaicCrew.Tests.Obstacles;

public class ObstaclePushTests
{
    static readonly Vector3 Far = new(0f, 0f, -15f);

    /// <summary>
    /// Speed is the sum of the pushers' strengths times the obstacle's factor: two workers of
    /// strength 1 on a crate of factor 1.5 give 2 * 1 * 1.5 = 3 units per second.
    /// </summary>
    [Theory]
    // pushers, worker strength, obstacle factor, units per second
    [InlineData(1, 2f, 1f, 2f)]
    [InlineData(2, 2f, 1f, 4f)]
    [InlineData(1, 2f, 0.5f, 1f)]
    [InlineData(2, 1f, 1.5f, 3f)]
    public void Body_moves_at_the_sum_of_its_pushers_strengths(int pushers, float strength, float factor, float speed)
    {
        var w = new ObstacleWorld(strength, Crate(Vector3.Zero, Far, seats: 2, pushMultiplier: factor));
        var crate = w[0];
        var workers = new List<Entity>();
        var sequences = new List<List<string>>();
        for (int i = 0; i < pushers; i++) workers.Add(w.Worker(Grab(crate, i)));
        foreach (var e in workers)
        {
            // Recording begins before the assignment, so a walk started by it would show up in the
            // sequence.
            sequences.Add(WorkerWorld.Record(e));
            Assign(e, crate);
        }

        w.Seconds(1f);

        Assert.Equal(-speed, Body(crate).Position.Z, 3);
        Assert.Equal(0f, Body(crate).Position.X, 4);
        for (int i = 0; i < pushers; i++)
        {
            // Close enough at the start: it took hold without a walk, and rides along with the body.
            Assert.DoesNotContain(EntityStateNames.MOVE, sequences[i]);
            Assert.True(PushState(workers[i]).AtGrabPoint);
            Assert.True(Vector3.Distance(Grab(crate, i), workers[i].Transform.Position) < 1e-3f);
            Assert.False(workers[i].navMeshAgent!.Enabled);
            Assert.True(workers[i].animator!.GetBool(Entity.ANIM_PUSH));
            Assert.True(workers[i].mergeLocker.Contains(EntityStateNames.PUSH_OBSTACLES));
        }
        Assert.Equal(pushers, crate.obstacle!.GetFilledSeatAmount());
    }

    [Fact]
    public void Pushing_frames_allocate_nothing()
    {
        // Two pushers of strength 1 move 2 units per second, so the 1.5 seconds stepped here cover
        // 3 of the 18 units and the crate is still under way at the end.
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, new Vector3(0f, 0f, -18f), seats: 2));
        var crate = w[0];
        var a = w.Worker(Grab(crate, 0));
        var b = w.Worker(Grab(crate, 1));
        Assign(a, crate);
        Assign(b, crate);
        // Half a second of pushing first, so that allocations made on entering the state are not
        // counted.
        w.Seconds(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Seconds(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(crate.HasArrived);
    }

    [Fact]
    public void Body_within_a_tenth_of_its_destination_arrives_exactly_on_it()
    {
        // 2.0375 at 1 unit per second: the last frame leaves 0.0875, inside the arrival distance.
        var to = new Vector3(0f, 0f, -2.0375f);
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, to));
        var crate = w[0];
        Assign(w.Worker(Grab(crate, 0)), crate);

        // Holds the distance left at the last check before arrival. NaN makes the comparison with
        // 0.1 fail if the crate had arrived before the first step.
        float before = float.NaN;
        int frames = w.Until(() =>
        {
            if (crate.HasArrived) return true;
            before = Vector3.Distance(Body(crate).Position, to);
            return false;
        });

        // After 116 frames the crate has gone 1.9333 and 0.1042 is left, still too far. Frame 117
        // brings it to 1.95, and arrival then puts it on the destination itself, hence the exact
        // comparison of positions.
        Assert.Equal(117, frames);
        Assert.True(before > 0.1f);
        Assert.Equal(crate.desinationPoint!.Position, Body(crate).Position);
        Assert.True(crate.ReachDesination());
    }

    [Fact]
    public void Arrival_releases_every_pusher_and_the_walker_into_Idle()
    {
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, new Vector3(0f, 0f, -3f), seats: 3));
        var crate = w[0];
        var a = w.Worker(Grab(crate, 0));
        var b = w.Worker(Grab(crate, 1));
        var walker = w.Worker(new Vector3(0f, 0f, 15f));
        var workers = new[] { a, b, walker };
        var sequences = workers.Select(WorkerWorld.Record).ToArray();
        foreach (var e in workers) Assign(e, crate);
        Assert.True(EntityStateNames.MOVE == walker.brain!.CurrentState(), string.Join(" > ", sequences[2]));

        // Lengths of the sequences at the last check before arrival. The callback returns before
        // overwriting them in the arrival frame, so before[i] is the index of the first state
        // worker i enters in that frame; if it entered none, the lookup below would be out of
        // range and the test would fail.
        int[] before = new int[3];
        w.Until(() =>
        {
            if (crate.HasArrived) return true;
            for (int i = 0; i < 3; i++) before[i] = sequences[i].Count;
            return false;
        }, 5f);

        for (int i = 0; i < 3; i++)
        {
            var e = workers[i];
            Assert.Equal(EntityStateNames.IDLE, sequences[i][before[i]]);
            Assert.Null(e.Transform.Parent);
            Assert.True(e.navMeshAgent!.Enabled);
            Assert.False(e.animator!.GetBool(Entity.ANIM_PUSH));
            Assert.False(e.mergeLocker.Contains(EntityStateNames.PUSH_OBSTACLES));
            Assert.False(PushState(e).AtGrabPoint);
            Assert.Null(PushState(e).CurrentObstacle);
        }
        Assert.Equal(0, crate.obstacle!.GetFilledSeatAmount());
        Assert.Empty(w.Manager.AvailableObstacles);
        Assert.False(w.Manager.CanPush());
        // Let go where they stood, beside the arrived crate (they may have taken one step since).
        Assert.True(Vector3.Distance(a.Transform.Position, Grab(crate, 0)) < 0.2f);

        // Never offered again, and never moves again.
        var at = Body(crate).Position;
        crate.Push(5f);
        Assert.Equal(at, Body(crate).Position);
    }

    [Fact]
    public void Level_end_releases_pushers_before_the_obstacles_go()
    {
        // The rock gives the manager a second obstacle, so the check that none is alive covers
        // scenery as well as the crate.
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, Far, seats: 2), Rock(new Vector3(6f, 0f, 0f), new Vector3(1f, 1f, 3f)));
        var crate = w[0];
        var pusher = w.Worker(Grab(crate, 0));
        var walker = w.Worker(new Vector3(0f, 0f, 15f));
        Assign(pusher, crate);
        Assign(walker, crate);
        w.Seconds(0.5f);
        Assert.True(PushState(pusher).AtGrabPoint);
        Assert.Same(crate.obstacle!.seats[0].grabPoint, pusher.Transform.Parent);
        // Recording starts once the pusher has hold, so entry 0 is the first state entered after
        // the level ends.
        var sequence = WorkerWorld.Record(pusher);

        // The game flow's order: every worker first, then the obstacles.
        w.World.Manager.GameFinished(false);
        w.Manager.GameFinished();
        w.Step();

        Assert.True(pusher.IsAlive);
        Assert.Equal(EntityStateNames.IDLE, sequence[0]);
        Assert.Null(pusher.Transform.Parent);
        Assert.True(pusher.navMeshAgent!.Enabled);
        Assert.False(pusher.animator!.GetBool(Entity.ANIM_DANCE));
        Assert.True(Vector3.Distance(pusher.idleSpot, pusher.Transform.Position) < 0.1f);
        Assert.All(w.Manager.CurrentObstacles, o => Assert.False(o.IsAlive));

        // The one still on its way learns at the end of its walk that the obstacle is gone.
        w.Until(() => !walker.mergeLocker.Contains(EntityStateNames.PUSH_OBSTACLES));
        Assert.True(walker.IsAlive);
        Assert.Null(PushState(walker).CurrentObstacle);
    }

    [Fact]
    public void Seat_holders_are_the_only_ones_counted_and_a_full_obstacle_cannot_be_pushed()
    {
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, Far, seats: 2));
        Assert.True(w.Manager.CanPush());
        var a = w.Worker(new Vector3(5f, 0f, 5f));
        var b = w.Worker(new Vector3(-5f, 0f, 5f));
        var c = w.Worker(new Vector3(0f, 0f, 8f));
        Assign(a, w[0]);
        // The seat is taken at the assignment itself, with no frame stepped. One of the two is
        // left, so pushing is still possible.
        Assert.True(w.Manager.CanPush());
        Assign(b, w[0]);

        Assert.False(w.Manager.CanPush());
        // A worker without a seat is turned down in three ways: looking for an obstacle, taking
        // one itself and being given the full one directly. The count stays at the two seat
        // holders.
        Assert.Null(w.Manager.GetObstacle(c));
        Assert.False(PushState(c).TryTakeObstacle(c));
        Assert.False(PushState(c).SetObstacle(w[0], c));
        Assert.Equal(2, w[0].CurrentEntities.Count);
    }

    [Fact]
    public void Nothing_to_push_when_the_level_has_no_obstacles_or_only_scenery()
    {
        var none = new ObstacleWorld(1f);
        Assert.False(none.Manager.CanPush());
        Assert.Null(none.Manager.GetObstacle());

        // A rock that already stands where it belongs blocks the way but is never offered.
        var scenery = new ObstacleWorld(1f, Rock(new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 4f)));
        Assert.False(scenery.Manager.CanPush());
        Assert.Empty(scenery.Manager.AvailableObstacles);
        // Scenery still cuts into the navigation surface: its centre cannot be walked on.
        Assert.False(scenery.Nav.IsWalkable(new Vector3(3f, 0f, 0f)));
    }
}
