using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// Which pairs of shapes may touch. Carried pieces leave the collision tree altogether (they would fling
/// whatever they touch), and a kinematic body of the simulation's own is kept out of contacts the same
/// way. A pair with no awake body
/// in it makes no new contact either, so a piece laid asleep on the ground stays asleep. A body fixed at
/// rest that a fast body comes near is woken, so a falling or flung piece knocks the pieces it hits.
/// </summary>
internal sealed class CarriedBodyFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld owner;

    public CarriedBodyFilter(PhysicsWorld owner) => this.owner = owner;

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: { } bodyA } || b is not RigidBodyShape { RigidBody: { } bodyB }) return true;
        if (bodyA.MotionType == MotionType.Kinematic || bodyB.MotionType == MotionType.Kinematic) return false;
        bool awakeA = IsAwake(bodyA), awakeB = IsAwake(bodyB);
        if (awakeA && !awakeB) WakeIfHit(bodyB, bodyA);
        else if (awakeB && !awakeA) WakeIfHit(bodyA, bodyB);
        return awakeA || awakeB;
    }

    void WakeIfHit(JBody resting, JBody moving)
    {
        if (resting.Tag is not RigidBody { IsFixedAtRest: true, wakeQueued: false } rb) return;
        float wake = PhysicsSettings.WakeSpeed;
        if (moving.Velocity.LengthSquared() >= wake * wake || moving.AngularVelocity.LengthSquared() >= wake * wake) owner.QueueWake(rb);
    }

    static bool IsAwake(JBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;
}
