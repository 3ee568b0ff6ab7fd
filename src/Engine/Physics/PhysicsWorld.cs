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
/// poses of the awake dynamic bodies back to their transforms. Bodies that fall asleep are fixed where they
/// rest, so a field of resting pieces costs nothing; a fast body touching one, or a body it touched
/// leaving, puts it back into the simulation.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    public const float GroundExtent = 2000f;
    public const float GroundThickness = 10f;

    readonly World world;
    readonly List<RigidBody> bodies = new();
    readonly List<BoxCollider> statics = new();
    // Filled during a step (the island callback and the pair filter, on any thread), handled after it.
    readonly List<RigidBody> cameToRest = new();
    readonly List<RigidBody> touchedAtRest = new();
    readonly List<IDynamicTreeProxy> nearby = new();
    readonly List<RigidBody> heldAwake = new();
    readonly List<RigidBody> toSync = new();
    static readonly Comparison<RigidBody> byOrder = (a, b) => a.Order.CompareTo(b.Order);
    bool disposed;
    bool sleepingByHand;

    public PhysicsWorld()
    {
        PhysicsWarmUp.WaitForIt();
        world = new World();
        world.BroadPhaseFilter = new CarriedBodyFilter(this);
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

        for (int i = 0; i < toSync.Count; i++)
        {
            var rb = toSync[i];
            rb.syncQueued = false;
            rb.ReadPoseIfMoved();
        }
        toSync.Clear();
        for (int i = 0; i < statics.Count; i++) statics[i].ReadStaticPoseIfMoved();

        world.Step(dt, world.RigidBodies.ActiveCount >= PhysicsSettings.ParallelAwakeBodies);

        foreach (var body in world.RigidBodies.Active)
            if (body.Tag is RigidBody rb) rb.WritePose();
        ReleaseHeldAwake();
        FixWhatCameToRest();
        WakeWhatWasTouched();
    }

    /// <summary>The body's transform moved (or its pose must be read again): it is looked at in the next step.</summary>
    internal void QueueSync(RigidBody rb)
    {
        lock (toSync)
        {
            if (rb.syncQueued) return;
            rb.syncQueued = true;
            toSync.Add(rb);
        }
    }

    internal void HoldAwake(RigidBody rb)
    {
        if (rb.heldAwakeSteps == 0) heldAwake.Add(rb);
        rb.heldAwakeSteps = Math.Max(1, (int)MathF.Ceiling(PhysicsSettings.SleepDelay / Clock.FixedDeltaTime));
        rb.SetHeldAwake(true);
    }

    void ReleaseHeldAwake()
    {
        for (int i = heldAwake.Count - 1; i >= 0; i--)
        {
            var rb = heldAwake[i];
            if (--rb.heldAwakeSteps > 0 && rb.IsSimulated && !rb.isKinematic)
            {
                // A sleep and a wake asked for in one frame may leave it asleep: it is still held awake.
                if (rb.Body is { IsActive: false } b && !rb.IsFixedAtRest) b.SetActivationState(true);
                continue;
            }
            rb.heldAwakeSteps = 0;
            rb.SetHeldAwake(false);
            heldAwake.RemoveAt(i);
        }
    }

    void FixWhatCameToRest()
    {
        if (cameToRest.Count == 0) return;
        cameToRest.Sort(byOrder);
        for (int i = 0; i < cameToRest.Count; i++)
        {
            var rb = cameToRest[i];
            if (rb.Body is { IsActive: false } && !rb.wakeQueued) rb.FixAtRest();
        }
        cameToRest.Clear();
    }

    void WakeWhatWasTouched()
    {
        if (touchedAtRest.Count == 0) return;
        // Filled from several threads: a fixed order keeps seeded runs repeatable.
        touchedAtRest.Sort(byOrder);
        for (int i = 0; i < touchedAtRest.Count; i++)
        {
            var rb = touchedAtRest[i];
            rb.wakeQueued = false;
            rb.Unfix();
        }
        touchedAtRest.Clear();
    }

    /// <summary>A moving body came near <paramref name="rb"/> resting fixed: it rejoins the simulation after this step.</summary>
    internal void QueueWake(RigidBody rb)
    {
        lock (touchedAtRest)
        {
            if (rb.wakeQueued) return;
            rb.wakeQueued = true;
            touchedAtRest.Add(rb);
        }
    }

    /// <summary>
    /// Puts back into the simulation every body resting fixed against <paramref name="rb"/>'s shapes that
    /// it may have held up: one lying higher than its base, or one not lying flat (it may lean on it). What
    /// lies beside it on the same level, or under it, loses nothing and stays fixed, so a pick-up from a
    /// pile wakes only the pieces it touches from above.
    /// </summary>
    internal void WakeTouching(RigidBody rb)
    {
        var body = rb.Body;
        if (disposed || body == null || body.Shapes.Count == 0) return;
        var margin = new Jitter2.LinearMath.JVector(PhysicsSettings.TouchMargin);
        float baseY = BaseOf(body);
        foreach (var shape in body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            var grown = new Jitter2.LinearMath.JBoundingBox(box.Min - margin, box.Max + margin);
            nearby.Clear();
            world.DynamicTree.Query(nearby, grown);
            for (int i = 0; i < nearby.Count; i++)
            {
                if (nearby[i] is not RigidBodyShape { RigidBody.Tag: RigidBody other } || other == rb || !other.IsFixedAtRest) continue;
                if (MayLeanOn(other, baseY)) other.Unfix();
            }
        }
        nearby.Clear();
    }

    static bool MayLeanOn(RigidBody other, float baseY)
    {
        var b = other.Body!;
        if (MathF.Abs(UpwardShare(b)) < FlatCosine) return true;
        return BaseOf(b) > baseY + PhysicsSettings.TouchMargin;
    }

    /// <summary>The lowest point of the body's shapes.</summary>
    static float BaseOf(JBody body)
    {
        float lowest = float.MaxValue;
        foreach (var s in body.Shapes) lowest = MathF.Min(lowest, s.WorldBoundingBox.Min.Y);
        return lowest;
    }

    internal void Refile(JBody body)
    {
        if (disposed) return;
        foreach (var shape in body.Shapes) world.DynamicTree.Update(shape);
    }

    /// <summary>Lying flat: its up axis within about 8 degrees of the vertical.</summary>
    const float FlatCosine = 0.99f;

    /// <summary>How far the body's own up axis points up: 1 upright, -1 upside down.</summary>
    static float UpwardShare(JBody body) => System.Numerics.Vector3.Transform(Mathematics.Axes.Up, body.Orientation.ToQ()).Y;

    /// <summary>
    /// Whether <paramref name="rb"/>, lying flat, lies on bodies fixed at rest: its base at their tops
    /// (within the gap a pile is laid with) and its centre over them (a brick over the joint of four below
    /// rests; one over an edge tips off).
    /// </summary>
    internal bool RestsOnFixed(RigidBody rb)
    {
        var body = rb.Body;
        if (disposed || body == null || body.Shapes.Count == 0) return false;
        if (UpwardShare(body) < FlatCosine) return false;
        var min = new Jitter2.LinearMath.JVector(float.MaxValue);
        var max = new Jitter2.LinearMath.JVector(float.MinValue);
        foreach (var s in body.Shapes)
        {
            var box = s.WorldBoundingBox;
            min = Jitter2.LinearMath.JVector.Min(min, box.Min);
            max = Jitter2.LinearMath.JVector.Max(max, box.Max);
        }
        float above = MathF.Max(0.02f, 0.15f * (max.Y - min.Y));
        var probe = new Jitter2.LinearMath.JBoundingBox(
            new Jitter2.LinearMath.JVector(min.X, min.Y - above, min.Z), new Jitter2.LinearMath.JVector(max.X, min.Y + 0.05f, max.Z));
        nearby.Clear();
        world.DynamicTree.Query(nearby, probe);
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            if (nearby[i] is not RigidBodyShape { RigidBody.Tag: RigidBody other } shape || other == rb || !other.IsFixedAtRest) continue;
            var box = shape.WorldBoundingBox;
            float gap = min.Y - box.Max.Y;
            if (gap <= -0.05f || gap >= above || box.Max.X <= min.X || box.Min.X >= max.X || box.Max.Z <= min.Z || box.Min.Z >= max.Z) continue;
            loX = MathF.Min(loX, box.Min.X); hiX = MathF.Max(hiX, box.Max.X);
            loZ = MathF.Min(loZ, box.Min.Z); hiZ = MathF.Max(hiZ, box.Max.Z);
        }
        nearby.Clear();
        float cx = (min.X + max.X) * 0.5f, cz = (min.Z + max.Z) * 0.5f;
        return cx >= loX && cx <= hiX && cz >= loZ && cz <= hiZ;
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

        foreach (var body in island.Bodies)
        {
            if (body.Tag is not RigidBody rb || body.MotionType != MotionType.Dynamic) continue;
            if (!sleepingByHand) rb.WritePose();
            lock (cameToRest) cameToRest.Add(rb);
        }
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
        cameToRest.Clear();
        touchedAtRest.Clear();
        heldAwake.Clear();
        toSync.Clear();
        world.Dispose();
    }
}
