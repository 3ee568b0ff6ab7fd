using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Entities;

/// <summary>"Move": walks to the brain's walk order, then enters its success or failure state.</summary>
public sealed class EntityMoveState : EntityState
{
    /// <summary>Remaining path length under which a walk counts as arrived.</summary>
    public const float ARRIVAL_DISTANCE = 0.5f;

    /// <summary>Below this speed a walker counts as standing.</summary>
    public const float STOPPED_SPEED = 0.05f;

    [RuntimeState] EntityBrain? brain;

    /// <summary>The brain this walk was entered for.</summary>
    public EntityBrain? Brain => brain;

    public override void Enter(EntityBrain brain)
    {
        this.brain = brain;
        brain.entity!.navMeshAgent!.SetDestination(brain.moveData!.position);
    }

    public override void LogicUpdate(EntityBrain brain)
    {
        var entity = brain.entity!;
        var agent = entity.navMeshAgent!;
        entity.animator?.SetFloat(Entity.ANIM_LOCOMOTION, agent.velocity.Length());
        var moveData = brain.moveData;
        if (moveData == null) return;
        // Within reach of the goal (a throw) a walk is also done when its way ends short of the goal (the
        // goal lies off the walkable ground), or when the walker has come to a stop: another one stands on
        // the spot, and may never leave it (a worker resting on the very tile a carrier walks to, or a
        // walker waiting in turn for this one), so waiting for the spot to clear could last for ever.
        float left = agent.remainingDistance;
        bool withinReach = left < Entity.REACH_BEYOND_PATH
            && (agent.pathStatus == NavPathStatus.Partial || agent.velocity.LengthSquared() < STOPPED_SPEED * STOPPED_SPEED);
        if (left < ARRIVAL_DISTANCE || withinReach) brain.ChangeState(moveData.successStateName);
        else if (agent.pathStatus == NavPathStatus.Invalid) brain.ChangeState(moveData.failureStateName);
    }

    public override void Exit(EntityBrain brain) { }
}
