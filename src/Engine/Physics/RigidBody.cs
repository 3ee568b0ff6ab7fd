using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using MosaicCrew.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the simulation and write their pose to the transform
/// after each fixed step; kinematic ones follow their transform (a carried piece) and touch nothing.
/// The box colliders on the same object give it its shape. A dynamic body that comes to rest is fixed in
/// place (it supports others but is no longer simulated) until something wakes it: a touch by a moving
/// body, a neighbour taken away, a push, or a move by hand.
/// </summary>
public sealed class RigidBody : Behaviour, ITransformWatcher
{
    float massValue = 1f;
    bool kinematic;
    bool gravity = true;

    [RuntimeState] JBody? body;
    [RuntimeState] PhysicsWorld? world;
    [RuntimeState] long syncedChange = -1;
    [RuntimeState] Vector3 pendingVelocity;
    [RuntimeState] internal int worldIndex = -1;
    [RuntimeState] bool shapesParked;
    [RuntimeState] bool unstepped;
    [RuntimeState] bool fixedAtRest;
    [RuntimeState] internal bool wakeQueued;
    [RuntimeState] internal bool syncQueued;
    readonly List<BoxCollider> colliders = new();

    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, 1e-4f);
            body?.SetMassInertia(massValue);
        }
    }

    /// <summary>
    /// Kinematic: the body follows its transform and takes part in no contact. Turning kinematic stops it
    /// dead; turning dynamic again lets it fall from where its transform is.
    /// </summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body == null) return;
            // Taken away, it no longer holds up what rested on it or against it.
            if (value) world?.WakeTouching(this);
            fixedAtRest = false;
            // Carried, it touches nothing and nothing reads its pose: the simulation keeps it among the
            // still bodies instead of moving it every step.
            // Still bodies hold no velocity, so either way it starts from a standstill.
            body.MotionType = value ? MotionType.Static : MotionType.Dynamic;
            if (value) ParkShapes();
            else
            {
                ReadPose();
                UnparkShapes();
                body.SetActivationState(true);
                world?.HoldAwake(this);
            }
            syncedChange = -1;
            world?.QueueSync(this);
        }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    public Vector3 velocity
    {
        get => body?.Velocity.ToV() ?? pendingVelocity;
        set
        {
            if (body == null) { pendingVelocity = value; return; }
            if (kinematic) return;
            Unfix();
            body.Velocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    public Vector3 angularVelocity
    {
        get => body?.AngularVelocity.ToV() ?? default;
        set
        {
            if (body == null || kinematic) return;
            Unfix();
            body.AngularVelocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>In the simulation (enabled on an active object).</summary>
    public bool IsSimulated => body != null;

    /// <summary>Asleep: costs next to nothing until something touches it or it is woken.</summary>
    public bool isSleeping => body != null && (fixedAtRest || (!body.IsActive && heldAwakeSteps == 0));

    /// <summary>Fixed in place after coming to rest: out of the simulation until something wakes it.</summary>
    public bool IsFixedAtRest => fixedAtRest;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp()
    {
        if (body == null) return;
        Unfix();
        body.SetActivationState(true);
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (body == null || kinematic) return;
        Unfix();
        var j = impulse.ToJ();
        body.ApplyImpulse(j, true);
    }

    internal PhysicsWorld? World => world;

    protected internal override void Activated()
    {
        var scene = Owner.Scene;
        if (scene == null) return;
        world = scene.GetSystem<PhysicsWorld>();
        body = world.Add(this);
        Transform.Watcher = this;
        body.AffectedByGravity = gravity;
        // Colliders of this object that are still to be activated join now, so the body starts whole.
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BoxCollider { IsAlive: true, Enabled: true } c) c.AttachTo(this);
        body.SetMassInertia(massValue);
        if (kinematic)
        {
            body.MotionType = MotionType.Static;
            ParkShapes();
        }
        syncedChange = -1;
        ReadPoseIfMoved();
        if (!kinematic && pendingVelocity != Vector3.Zero) body.Velocity = pendingVelocity.ToJ();
        pendingVelocity = default;
        unstepped = true;
        SleepIfLaidAtRest();
    }

    // A piece laid on the ground at its resting height, or on a piece already fixed there, starts fixed:
    // awake resting bodies are what makes a full field expensive, and a pile laid layer on layer would
    // otherwise settle by a hair and wake the whole field as its layers touch.
    void SleepIfLaidAtRest()
    {
        if (body == null || world == null || kinematic || !unstepped || fixedAtRest) return;
        if (body.Velocity.LengthSquared() == 0f && (RestsOnGround() || world.RestsOnFixed(this))) FixAtRest();
    }

    /// <summary>Out of the simulation where it lies; others still rest on it and bump into it.</summary>
    internal void FixAtRest()
    {
        if (body == null || kinematic || fixedAtRest || body.MotionType != MotionType.Dynamic) return;
        fixedAtRest = true;

        body.MotionType = MotionType.Static;
        // The collision tree refiles moved shapes only as it steps; what is laid on this one asks it first.
        world?.Refile(body);
    }

    /// <summary>Back into the simulation, awake, from where it lies.</summary>
    internal void Unfix()
    {
        if (!fixedAtRest || body == null) return;
        fixedAtRest = false;
        body.MotionType = MotionType.Dynamic;
        body.SetMassInertia(massValue);
        body.SetActivationState(true);
        world?.HoldAwake(this);
    }

    [RuntimeState] internal int heldAwakeSteps;

    // The simulation remembers how long a body has been still, so a body woken from rest would fall asleep
    // again at once, before it could start to tip: it is kept awake for the sleep delay first.
    internal void SetHeldAwake(bool held) =>
        body?.DeactivationTime = TimeSpan.FromSeconds(held ? 1e6 : PhysicsSettings.SleepDelay);

    protected internal override void Deactivated()
    {
        if (body == null || world == null) return;
        if (!kinematic) world.WakeTouching(this);
        fixedAtRest = false;
        wakeQueued = false;
        if (Transform.Watcher == this) Transform.Watcher = null;
        var removed = body;
        body = null;
        shapesParked = false;
        for (int i = colliders.Count - 1; i >= 0; i--) colliders[i].DetachFromBody();
        colliders.Clear();
        world.Remove(this, removed);
        // Colliders that stay behind turn into static geometry, as they would without a body.
        if (Owner.ActiveInHierarchy)
        {
            var comps = Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BoxCollider c && c.IsActiveAndEnabled) c.AttachStandalone();
        }
        world = null;
    }

    internal JBody? Body => body;

    internal void Attach(BoxCollider c, RigidBodyShape shape)
    {
        if (body == null) return;
        colliders.Add(c);
        if (shapesParked) return;
        Unfix();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(massValue);
        SleepIfLaidAtRest();
    }

    internal void Detach(BoxCollider c, RigidBodyShape shape)
    {
        colliders.Remove(c);
        if (body == null || shapesParked) return;
        world?.WakeTouching(this);
        Unfix();
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(massValue);
        body.SetActivationState(true);
    }

    // A carried body touches nothing, so its shapes leave the collision tree while it is carried: moving
    // it every step then costs next to nothing, however many pieces the workers carry.
    void ParkShapes()
    {
        if (body == null || shapesParked) return;
        shapesParked = true;
        // Nothing is read from its moves while carried: its carrier's walk need not tell it.
        if (Transform.Watcher == this) Transform.Watcher = null;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Shape is { } shape) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    void UnparkShapes()
    {
        if (body == null || !shapesParked) return;
        shapesParked = false;
        Transform.Watcher = this;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Shape is { } shape) body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(massValue);
    }

    // Only moved bodies are looked at each step: a field of resting pieces costs nothing here either.
    /// <summary>Its transform moved while it lies in the field (knocked, falling, moved by hand); not while carried.</summary>
    public event Action<RigidBody>? Moved;

    void ITransformWatcher.TransformMoved()
    {
        // A carried body's pose is read when it is let go, not while its carrier walks.
        if (shapesParked) return;
        Moved?.Invoke(this);
        if (!syncQueued && world != null) world.QueueSync(this);
    }

    internal void ReadPoseIfMoved()
    {
        // A carried body has no shapes: its pose is read when it is let go.
        if (body == null || shapesParked) return;
        var t = Transform;
        if (t.ChangeCount == syncedChange) return;
        // Moved by hand from where it rested: what it held up is on its own, and it falls from the new spot.
        if (fixedAtRest)
        {
            world?.WakeTouching(this);
            Unfix();
        }
        ReadPose();
    }

    void ReadPose()
    {
        if (body == null) return;
        var t = Transform;
        var p = t.Position;
        p.Y -= PhysicsSettings.RestingOffset;
        // Each set re-files the body in the collision tree: skip the one that did not change.
        var jp = p.ToJ();
        if (body.Position != jp) body.Position = jp;
        var q = t.Rotation.ToJ();
        if (body.Orientation != q) body.Orientation = q;
        syncedChange = t.ChangeCount;
    }

    internal void WritePose()
    {
        unstepped = false;
        if (body == null || kinematic) return;
        var t = Transform;
        var p = body.Position.ToV();
        p.Y += PhysicsSettings.RestingOffset;
        t.SetPositionAndRotation(p, body.Orientation.ToQ());
        syncedChange = t.ChangeCount;
    }

    bool RestsOnGround()
    {
        if (body == null || body.Shapes.Count == 0) return false;
        float lowest = float.MaxValue;
        foreach (var s in body.Shapes) lowest = MathF.Min(lowest, s.WorldBoundingBox.Min.Y);
        return lowest > -0.05f && lowest < 0.01f;
    }
}
