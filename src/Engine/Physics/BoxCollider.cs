using System.Numerics;
using Jitter2.Collision.Shapes;
using MosaicCrew.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// A box shape scaled by the object's scale. With a rigid body on the same object it shapes that body;
/// without one it is static geometry.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    Vector3 sizeValue = Vector3.One;
    Vector3 centerValue;

    [RuntimeState] RigidBodyShape? shape;
    [RuntimeState] RigidBody? attachedBody;
    [RuntimeState] JBody? staticBody;
    [RuntimeState] PhysicsWorld? staticWorld;
    [RuntimeState] long staticSynced = -1;

    /// <summary>Full extents in the object's local units.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; Rebuild(); }
    }

    /// <summary>Centre of the box in the object's local units.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Rebuild(); }
    }

    /// <summary>Taking part in the simulation, on a body or as static geometry.</summary>
    public bool IsInSimulation => shape != null;

    public RigidBody? attachedRigidBody => attachedBody;

    internal RigidBodyShape? Shape => shape;

    protected internal override void Activated()
    {
        if (shape != null) return; // its body took it in already
        var rb = Owner.GetComponent<RigidBody>();
        if (rb != null && rb.Enabled)
        {
            // A body that is not in the simulation yet takes its colliders in itself.
            if (rb.IsSimulated) AttachTo(rb);
        }
        else AttachStandalone();
    }

    protected internal override void Deactivated() => DetachAll();

    void Rebuild()
    {
        if (shape == null) return;
        var rb = attachedBody;
        DetachAll();
        if (rb != null) AttachTo(rb); else AttachStandalone();
    }

    RigidBodyShape BuildShape()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var extents = Vector3.Max(sizeValue * scale, new Vector3(1e-3f));
        RigidBodyShape box = new BoxShape(extents.ToJ());
        if (centerValue != Vector3.Zero) box = new TransformedShape(box, (centerValue * scale).ToJ());
        return box;
    }

    internal void AttachTo(RigidBody rb)
    {
        if (shape != null) DetachAll();
        shape = BuildShape();
        attachedBody = rb;
        rb.Attach(this, shape);
    }

    internal void AttachStandalone()
    {
        if (shape != null) DetachAll();
        var scene = Owner.Scene;
        if (scene == null) return;
        staticWorld = scene.GetSystem<PhysicsWorld>();
        shape = BuildShape();
        staticBody = staticWorld.AddStatic(this, shape);
        staticSynced = -1;
        ReadStaticPoseIfMoved();
    }

    /// <summary>Its body left the simulation and took the shape with it.</summary>
    internal void DetachFromBody()
    {
        shape = null;
        attachedBody = null;
    }

    void DetachAll()
    {
        if (attachedBody != null && shape != null) attachedBody.Detach(this, shape);
        if (staticBody != null && staticWorld != null) staticWorld.RemoveStatic(this, staticBody);
        attachedBody = null;
        staticBody = null;
        staticWorld = null;
        shape = null;
    }

    internal void ReadStaticPoseIfMoved()
    {
        if (staticBody == null) return;
        var t = Transform;
        if (t.ChangeCount == staticSynced) return;
        staticBody.Position = t.Position.ToJ();
        staticBody.Orientation = t.Rotation.ToJ();
        staticSynced = t.ChangeCount;
    }
}
