using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using MosaicCrew.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the simulation and write their pose to the transform
/// after each fixed step; kinematic ones follow their transform (a carried piece) and touch nothing.
/// The box colliders on the same object give it its shape.
/// </summary>
public sealed class RigidBody : Behaviour
{
    float massValue = 1f;
    bool kinematic;
    bool gravity = true;

    [RuntimeState] JBody? body;
    [RuntimeState] PhysicsWorld? world;
    [RuntimeState] int syncedChange = -1;
    [RuntimeState] Vector3 pendingVelocity;
    [RuntimeState] internal int worldIndex = -1;
    [RuntimeState] bool shapesParked;
    [RuntimeState] bool unstepped;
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
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = default;
            body.AngularVelocity = default;
            if (value) ParkShapes();
            else
            {
                UnparkShapes();
                body.SetActivationState(true);
            }
            syncedChange = -1;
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
            body.AngularVelocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>In the simulation (enabled on an active object).</summary>
    public bool IsSimulated => body != null;

    /// <summary>Asleep: costs next to nothing until something touches it or it is woken.</summary>
    public bool isSleeping => body != null && !body.IsActive;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    public void AddImpulse(Vector3 impulse)
    {
        if (body == null || kinematic) return;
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
        body.AffectedByGravity = gravity;
        // Colliders of this object that are still to be activated join now, so the body starts whole.
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BoxCollider { IsAlive: true, Enabled: true } c) c.AttachTo(this);
        body.SetMassInertia(massValue);
        if (kinematic)
        {
            body.MotionType = MotionType.Kinematic;
            ParkShapes();
        }
        syncedChange = -1;
        ReadPoseIfMoved();
        if (!kinematic && pendingVelocity != Vector3.Zero) body.Velocity = pendingVelocity.ToJ();
        pendingVelocity = default;
        unstepped = true;
        SleepIfLaidAtRest();
    }

    // A piece laid on the ground at its resting height starts asleep: awake resting bodies are what
    // makes a full field expensive.
    void SleepIfLaidAtRest()
    {
        if (body == null || world == null || kinematic || !unstepped || !body.IsActive) return;
        if (body.Velocity.LengthSquared() == 0f && RestsOnGround()) world.ForceSleep(body);
    }

    protected internal override void Deactivated()
    {
        if (body == null || world == null) return;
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
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(massValue);
        SleepIfLaidAtRest();
    }

    internal void Detach(BoxCollider c, RigidBodyShape shape)
    {
        colliders.Remove(c);
        if (body == null || shapesParked) return;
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
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Shape is { } shape) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    void UnparkShapes()
    {
        if (body == null || !shapesParked) return;
        shapesParked = false;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Shape is { } shape) body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(massValue);
    }

    internal void ReadPoseIfMoved()
    {
        if (body == null) return;
        var t = Transform;
        if (t.ChangeCount == syncedChange) return;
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
