using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// Which pairs of shapes may touch. Kinematic bodies are carried pieces: moved by hand every step, they
/// would fling whatever they touch, so they take part in no contact at all. A pair with no awake body
/// in it makes no new contact either, so a piece laid asleep on the ground stays asleep.
/// </summary>
internal sealed class CarriedBodyFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: { } bodyA } || b is not RigidBodyShape { RigidBody: { } bodyB }) return true;
        if (bodyA.MotionType == MotionType.Kinematic || bodyB.MotionType == MotionType.Kinematic) return false;
        return IsAwake(bodyA) || IsAwake(bodyB);
    }

    static bool IsAwake(JBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;
}
