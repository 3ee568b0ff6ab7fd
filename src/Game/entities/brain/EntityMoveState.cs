using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Entities;

/// <summary>"Move": walks to the brain's walk order, then enters its success or failure state.</summary>
public sealed class EntityMoveState : EntityState
{
    /// <summary>Remaining path length under which a walk counts as arrived.</summary>
    public const float ARRIVAL_DISTANCE = 0.5f;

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
        // A way that ends short of its goal (the goal lies off the walkable ground) is done at its end, if
        // that is within reach of the goal.
        float arrival = agent.pathStatus == NavPathStatus.Partial ? Entity.REACH_BEYOND_PATH : ARRIVAL_DISTANCE;
        if (agent.remainingDistance < arrival) brain.ChangeState(moveData.successStateName);
        else if (agent.pathStatus == NavPathStatus.Invalid) brain.ChangeState(moveData.failureStateName);
    }

    public override void Exit(EntityBrain brain) { }
}
