/*
 * Plays a shipped level in the full game, where a crate stands between the starting worker and the
 * only open colour. One test follows the worker from the push to the first completed tile. The
 * other ends the level in the middle of a push and checks that the worker is let go before the
 * obstacles disappear. Both reach the managers through their static instances, so the WorkerLevel
 * has to be created first.
 */
using System.Numerics;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Obstacles;
using MosaicCrew.Tests.Entities;

namespace MosaicCrew.Tests.Obstacles;

/// <summary>The real game on a shipped level whose only open colour lies walled in behind a crate.</summary>
public sealed class ObstacleGameTests
{
    const string LEVEL = "mushroom";

    /// <summary>
    /// Single throws unless the level starts with exactly one worker.
    /// </summary>
    static Entity StartingWorker() => EntitiesManager.instance!.GetEntities(EntityType.Worker).Single();

    [Fact]
    public void The_starting_worker_pushes_the_crate_away_and_then_lays_the_walled_in_colour()
    {
        using var level = new WorkerLevel(LEVEL);
        var worker = StartingWorker();
        var door = ObstaclesManager.instance!.AvailableObstacles.Single();
        var sequence = WorkerWorld.Record(worker);

        Assert.True(level.Host.RunUntil(() => door.HasArrived, 30f));
        Assert.Contains(EntityStateNames.PUSH_OBSTACLES, sequence);
        Assert.False(worker.mergeLocker.Contains(EntityStateNames.PUSH_OBSTACLES));

        var tiles = level.AllTiles();
        Assert.True(level.Host.RunUntil(() => tiles.Any(t => t.isCompleted), 30f));
    }

    [Fact]
    public void A_won_level_lets_the_pusher_go_before_the_obstacles_are_removed()
    {
        using var level = new WorkerLevel(LEVEL);
        var worker = StartingWorker();
        var push = worker.brain!.GetState<PushObstacleWorkerState>(EntityStateNames.PUSH_OBSTACLES)!;
        Assert.True(level.Host.RunUntil(() => push.AtGrabPoint, 20f));
        // Copied before the level ends, so the obstacles can still be checked once they have been
        // removed.
        var obstacles = ObstaclesManager.instance!.CurrentObstacles.ToList();

        GameplayManager.instance!.GameFinished();
        Assert.True(level.Host.RunUntil(() => obstacles.All(o => !o.IsAlive), GameplayManager.END_STEPS_DELAY + 0.5f));

        Assert.True(worker.IsAlive);
        // A pusher is parented to its grab point. Had it stayed there, it would have gone with the
        // obstacle.
        Assert.Null(worker.Transform.Parent);
        Assert.True(worker.navMeshAgent!.Enabled);
        Assert.True(worker.animator!.GetBool(Entity.ANIM_DANCE));
        Assert.False(worker.animator.GetBool(Entity.ANIM_PUSH));
        Assert.True(Vector3.Distance(worker.idleSpot, worker.Transform.Position) < 0.5f);
        Assert.Single(EntitiesManager.instance!.GetEntities(EntityType.Worker));
    }
}
