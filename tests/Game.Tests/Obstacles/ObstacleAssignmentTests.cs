/*
 * Covers how ObstaclesManager hands obstacles to workers and how PushObstacleWorkerState gives a
 * seat back when the worker cannot use it. A worker that holds a seat also carries the
 * PUSH_OBSTACLES tag in its mergeLocker, so the failure tests check seat, tag and CurrentObstacle
 * together. Blocked boxes on the navigation surface cut the ways off, before the assignment or in
 * the middle of the walk.
 */
using System.Numerics;
using MosaicCrew.Entities;
using MosaicCrew.Tests.Entities;
using static MosaicCrew.Tests.Obstacles.ObstacleWorld;

namespace MosaicCrew.Tests.Obstacles;

/// <summary>Which obstacle a worker is handed, and what happens when it cannot get to its seat.</summary>
public class ObstacleAssignmentTests
{
    static readonly Vector3 Away = new(0f, 0f, -12f);

    [Fact]
    public void A_full_last_obstacle_is_passed_over_for_one_with_a_free_seat()
    {
        var w = new ObstacleWorld(1f,
            Crate(new Vector3(-6f, 0f, 0f), new Vector3(-6f, 0f, -12f), seats: 1),
            Crate(new Vector3(6f, 0f, 0f), new Vector3(6f, 0f, -12f), seats: 1));
        var holder = w.Worker(new Vector3(6f, 0f, 4f));
        var seeker = w.Worker(new Vector3(5f, 0f, 6f));
        // Fills the only seat of the last crate, which is also the one nearer to the seeker, so
        // both ways of asking must fall back to the first.
        Assign(holder, w[1]);

        Assert.True(w.Manager.CanPush());
        Assert.Same(w[0], w.Manager.GetObstacle());
        Assert.Same(w[0], w.Manager.GetObstacle(seeker));
        Assert.True(PushState(seeker).TryTakeObstacle(seeker));
        Assert.Same(w[0], PushState(seeker).CurrentObstacle);
        Assert.Same(seeker, w[0].obstacle!.seats[0].currentEntity);
    }

    [Fact]
    public void A_worker_is_handed_the_nearest_obstacle_whose_free_seat_it_can_reach()
    {
        var w = new ObstacleWorld(1f,
            Crate(new Vector3(-8f, 0f, 0f), new Vector3(-8f, 0f, -12f), seats: 1),
            Crate(new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, -12f), seats: 1),
            Crate(new Vector3(8f, 0f, 0f), new Vector3(8f, 0f, -12f), seats: 1));
        // Along x the crates lie 9, 1 and 7 units from the seeker, so the middle one is nearest
        // and the one at x = 8 comes next.
        var seeker = w.Worker(new Vector3(1f, 0f, 4f));
        Assert.Same(w[1], w.Manager.GetObstacle(seeker));

        // Wall off the nearest one's grab point: the next nearest is handed out instead.
        w.Nav.AddBlockedBox(Grab(w[1], 0), new Vector3(1f, 1f, 1f));
        Assert.False(w.Reachable(seeker.Transform.Position, Grab(w[1], 0)));
        Assert.Same(w[2], w.Manager.GetObstacle(seeker));
        // Without a worker to measure from, the last one with a free seat.
        Assert.Same(w[2], w.Manager.GetObstacle());
    }

    [Fact]
    public void A_seat_that_cannot_be_reached_is_given_back_at_once()
    {
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, Away, seats: 1));
        var crate = w[0];
        w.Nav.AddBlockedBox(Grab(crate, 0), new Vector3(1f, 1f, 1f));
        var e = w.Worker(new Vector3(0f, 0f, 8f));
        var sequence = WorkerWorld.Record(e);

        Assign(e, crate);

        // No frame runs between the assignment and these checks, so the refusal and the release
        // happen within the call.
        Assert.Equal(new[] { EntityStateNames.PUSH_OBSTACLES, EntityStateNames.IDLE }, sequence.Take(2));
        Assert.True(crate.obstacle!.HasFreeSeat());
        Assert.False(e.mergeLocker.Contains(EntityStateNames.PUSH_OBSTACLES));
        Assert.Null(PushState(e).CurrentObstacle);
        Assert.True(w.Manager.CanPush());
    }

    [Fact]
    public void A_walk_to_the_grab_point_that_fails_gives_the_seat_and_the_merge_tag_back()
    {
        var w = new ObstacleWorld(1f, Crate(Vector3.Zero, Away, seats: 1));
        var crate = w[0];
        var e = w.Worker(new Vector3(0f, 0f, 12f));
        var sequence = WorkerWorld.Record(e);
        Assign(e, crate);
        // Half a second is enough to be on the way but not to arrive, so the seat is held while
        // the worker still walks.
        w.Seconds(0.5f);
        Assert.Equal(EntityStateNames.MOVE, e.brain!.CurrentState());
        Assert.Same(e, crate.obstacle!.seats[0].currentEntity);

        // Walled in on the way: the path becomes invalid and the walk fails.
        w.Nav.AddBlockedBox(e.Transform.Position, new Vector3(5f, 1f, 5f));
        w.Until(() => !e.mergeLocker.Contains(EntityStateNames.PUSH_OBSTACLES), 2f);

        Assert.True(crate.obstacle.HasFreeSeat());
        Assert.Null(PushState(e).CurrentObstacle);
        // A failed walk returns to PUSH_OBSTACLES, which gives up the seat and goes on to IDLE.
        // Compared with a seat refused at the start, MOVE and a second push entry lie in between.
        Assert.Equal(new[] { EntityStateNames.PUSH_OBSTACLES, EntityStateNames.MOVE, EntityStateNames.PUSH_OBSTACLES, EntityStateNames.IDLE },
            sequence.Take(4));
        Assert.True(w.Manager.CanPush());
    }

    [Fact]
    public void An_arrival_leaves_alone_a_worker_that_gave_its_seat_back_and_pushes_elsewhere()
    {
        // The first crate travels only 2 units and the second 12, so the first arrives while the
        // wanderer is still pushing the second.
        var w = new ObstacleWorld(1f,
            Crate(new Vector3(-5f, 0f, 0f), new Vector3(-5f, 0f, -2f), seats: 2),
            Crate(new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, -12f), seats: 1));
        var first = w[0];
        var second = w[1];
        // Both workers start on a grab point, so neither has to walk before it pushes.
        var pusher = w.Worker(Grab(first, 0));
        var wanderer = w.Worker(Grab(second, 0));
        // The wanderer's seat on the first crate is walled off: it gives it back and takes the second.
        w.Nav.AddBlockedBox(Grab(first, 1), new Vector3(0.6f, 1f, 0.6f));
        // The order matters: the pusher takes seat 0, which leaves the wanderer only the
        // walled-off seat 1.
        Assign(pusher, first);
        Assign(wanderer, first);
        Assert.Null(PushState(wanderer).CurrentObstacle);
        Assign(wanderer, second);

        w.Until(() => first.HasArrived, 5f);
        w.Step();

        // The wanderer is still listed on the first crate after giving its seat back. The arrival
        // must therefore not release everyone in that list, or it would tear the wanderer from its
        // second push.
        Assert.Contains(wanderer, first.CurrentEntities);
        Assert.Equal(EntityStateNames.PUSH_OBSTACLES, wanderer.brain!.CurrentState());
        Assert.True(PushState(wanderer).AtGrabPoint);
        Assert.Same(second.obstacle!.seats[0].grabPoint, wanderer.Transform.Parent);
        Assert.NotEqual(EntityStateNames.PUSH_OBSTACLES, pusher.brain!.CurrentState());
    }
}
