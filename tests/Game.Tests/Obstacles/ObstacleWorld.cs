/*
 * Wraps a worker world that also holds obstacles, and gives the push tests short ways to build
 * crates and rocks, spawn workers and seat them. The constructor sets the worker stats, builds the
 * obstacles into the active scene and steps one frame. After that Seconds, Until and Worker all
 * advance time through Step, and obstacles are read back by index from the manager's current list.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Entities;
using MosaicCrew.Obstacles;
using MosaicCrew.Tests.Entities;

namespace MosaicCrew.Tests.Obstacles;

/// <summary>The worker field with obstacles built by the level authoring code on its real navigation surface.</summary>
sealed class ObstacleWorld
{
    public const float DT = 1f / 60f;

    public readonly WorkerWorld World;
    public readonly ObstaclesManager Manager;
    public readonly NavSurface Nav;

    public ObstacleWorld(float workerPush = 1f, params LevelObstacleData[] obstacles)
    {
        World = new WorkerWorld(pickupAmount: 1);
        World.Stats.canPushObstacles = true;
        World.Stats.pushMultiplier = workerPush;
        var scene = World.Runtime.Scenes.ActiveScene!;
        Nav = scene.GetSystem<NavSurface>();
        Manager = ObstacleAuthoring.Build(scene, obstacles);
        Step();
    }

    public static LevelObstacleData Crate(Vector3 at, Vector3 to, int seats = 2, float pushMultiplier = 1f, Vector3? size = null) =>
        new() { kind = "Crate", position = at, destination = to, seats = seats, pushMultiplier = pushMultiplier, size = size ?? new Vector3(1.5f, 1f, 1.5f) };

    /// <summary>
    /// Position and destination are the same, which is what makes it scenery: it has nowhere to be
    /// pushed.
    /// </summary>
    public static LevelObstacleData Rock(Vector3 at, Vector3 size) =>
        new() { kind = "Rock", position = at, destination = at, seats = 1, size = size };

    public ObstacleController this[int index] => Manager.CurrentObstacles[index];

    public static Transform Body(ObstacleController c) => c.obstacle!.Transform;

    public static Vector3 Grab(ObstacleController c, int seat) => c.obstacle!.seats[seat].grabPoint!.Position;

    public static PushObstacleWorkerState PushState(Entity e) =>
        e.brain!.GetState<PushObstacleWorkerState>(EntityStateNames.PUSH_OBSTACLES)!;

    /// <summary>A worker whose brain has started (past its spawn delay), standing at <paramref name="at"/>.</summary>
    public Entity Worker(Vector3 at)
    {
        var e = World.Spawn(at);
        // This steps the whole world, so a crate that already has a pusher moves on meanwhile. The
        // extra 0.05 seconds is three frames.
        Seconds(EntityStateMachine.SPAWN_DELAY + 0.05f);
        return e;
    }

    /// <summary>Seats the worker on the obstacle and enters "Push Obstacles", as "Find Puzzle" does.</summary>
    public static void Assign(Entity e, ObstacleController c)
    {
        // A full obstacle refuses the worker here, and the test fails before the state is changed.
        Assert.True(PushState(e).SetObstacle(c, e));
        e.brain!.ChangeState(EntityStateNames.PUSH_OBSTACLES);
    }

    public void Step() => World.Runtime.Step(DT);

    public void Seconds(float s)
    {
        // Rounded, since cutting off a quotient just under a whole number would lose a frame: 0.5
        // seconds gives 30 steps.
        int n = (int)MathF.Round(s / DT);
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> seconds.</summary>
    public int Until(Func<bool> done, float limit = 20f)
    {
        int frames = 0;
        // Checked before the first step, so a condition that already holds returns 0 frames.
        while (!done())
        {
            Assert.True(frames * DT < limit, $"not done within {limit} s");
            Step();
            frames++;
        }
        return frames;
    }

    public bool Reachable(Vector3 from, Vector3 to) => Nav.CalculatePath(from, to, new NavPath()) == NavPathStatus.Complete;
}
