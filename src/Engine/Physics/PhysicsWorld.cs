using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using MosaicCrew.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// One simulation per scene, with a static ground box whose top is y = 0. Each fixed step reads the
/// poses of bodies whose transforms were moved (carried pieces, teleports), steps, and writes the
/// poses of the awake dynamic bodies back to their transforms.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    public const float GroundExtent = 2000f;
    public const float GroundThickness = 10f;

    readonly World world = new();
    readonly List<RigidBody> bodies = new();
    readonly List<BoxCollider> statics = new();
    bool disposed;
    bool sleepingByHand;

    public PhysicsWorld()
    {
        world.BroadPhaseFilter = new CarriedBodyFilter();
        world.Gravity = PhysicsSettings.Gravity.ToJ();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(GroundExtent, GroundThickness, GroundExtent));
        ground.Position = new Jitter2.LinearMath.JVector(0f, -GroundThickness / 2f, 0f);
        ground.MotionType = MotionType.Static;
        world.IslandDeactivated += WritePosesOfSleepingIsland;
    }

    /// <summary>Bodies simulated here (kinematic ones included), the ground not counted.</summary>
    public int BodyCount => bodies.Count;

    public int AwakeCount => world.RigidBodies.ActiveCount;

    public bool IsDisposed => disposed;

    internal World World => world;

    public void FixedStep(float dt)
    {
        if (disposed) return;
        var mode = PhysicsSettings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        if (world.SolveMode != mode) world.SolveMode = mode;
        world.Gravity = PhysicsSettings.Gravity.ToJ();

        for (int i = 0; i < bodies.Count; i++) bodies[i].ReadPoseIfMoved();
        for (int i = 0; i < statics.Count; i++) statics[i].ReadStaticPoseIfMoved();

        world.Step(dt, world.RigidBodies.ActiveCount >= PhysicsSettings.ParallelAwakeBodies);

        foreach (var body in world.RigidBodies.Active)
            if (body.Tag is RigidBody rb) rb.WritePose();
    }

    /// <summary>
    /// Steps the simulation alone, outside any frame, until every dynamic body sleeps or
    /// <paramref name="maxSeconds"/> of simulated time pass; true when all sleep. A level builder calls it
    /// after laying out piles, so that a level starts with its pieces at rest and asleep instead of
    /// spending its first frames letting them settle.
    /// </summary>
    public bool Settle(float maxSeconds = 3f)
    {
        int steps = (int)MathF.Ceiling(maxSeconds / Clock.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            if (AwakeDynamicCount == 0) return true;
            FixedStep(Clock.FixedDeltaTime);
        }
        return AwakeDynamicCount == 0;
    }

    /// <summary>Awake bodies that the simulation moves (carried ones not counted).</summary>
    public int AwakeDynamicCount
    {
        get
        {
            int n = 0;
            foreach (var body in world.RigidBodies.Active)
                if (body.MotionType == MotionType.Dynamic) n++;
            return n;
        }
    }

    // A body that falls asleep during a step is no longer in the awake list afterwards; its last pose
    // still has to reach the transform.
    void WritePosesOfSleepingIsland(Island island)
    {
        if (sleepingByHand) return;
        foreach (var body in island.Bodies)
            if (body.Tag is RigidBody rb) rb.WritePose();
    }

    internal JBody Add(RigidBody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.DeactivationTime = TimeSpan.FromSeconds(PhysicsSettings.SleepDelay);
        body.DeactivationThreshold = (PhysicsSettings.SleepSpeed, PhysicsSettings.SleepSpeed);
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
        return body;
    }

    internal void Remove(RigidBody rb, JBody body)
    {
        int i = rb.worldIndex;
        if (i >= 0 && i < bodies.Count && bodies[i] == rb)
        {
            int last = bodies.Count - 1;
            bodies[i] = bodies[last];
            bodies[i].worldIndex = i;
            bodies.RemoveAt(last);
        }
        rb.worldIndex = -1;
        if (!disposed) world.Remove(body);
    }

    internal JBody AddStatic(BoxCollider collider, RigidBodyShape shape)
    {
        var body = world.CreateRigidBody();
        body.Tag = collider;
        body.AddShape(shape);
        body.MotionType = MotionType.Static;
        statics.Add(collider);
        return body;
    }

    internal void RemoveStatic(BoxCollider collider, JBody body)
    {
        statics.Remove(collider);
        if (!disposed) world.Remove(body);
    }

    internal void ForceSleep(JBody body)
    {
        if (disposed) return;
        // Put to sleep where its transform put it: nothing to write back.
        sleepingByHand = true;
        try { world.ForceSleepIsland(body.Island); }
        finally { sleepingByHand = false; }
    }

    public void Unloaded()
    {
        if (disposed) return;
        disposed = true;
        bodies.Clear();
        statics.Clear();
        world.Dispose();
    }
}
