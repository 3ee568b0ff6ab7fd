namespace MosaicCrew.Entities;

/// <summary>
/// "Push Obstacles": a worker that cannot reach its piece holds on to an obstacle and pushes it. The
/// obstacles themselves (seats, grab points, the mover) are filled in by the obstacle system; until a level
/// has obstacles no worker is ever handed one.
/// </summary>
public class PushObstacleWorkerState : EntityState
{
    /// <summary>Takes a seat on an obstacle that still has to move; false when there is none.</summary>
    public virtual bool TryTakeObstacle(Entity entity) => false;

    public override void Enter(EntityBrain brain)
    {
        brain.entity!.mergeLocker.AddTag(StateName());
    }

    public override void LogicUpdate(EntityBrain brain) { }

    public override void Exit(EntityBrain brain) { }

    /// <summary>Lets go of the obstacle: the worker walks on its own again and may be merged.</summary>
    public virtual void OnReachedDesination(Entity entity)
    {
        entity.animator?.SetBool(Entity.ANIM_PUSH, false);
        entity.Transform.SetParent(null, true);
        if (entity.navMeshAgent != null) entity.navMeshAgent.Enabled = true;
        entity.mergeLocker.RemoveTag(StateName());
    }
}
