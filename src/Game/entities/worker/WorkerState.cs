namespace MosaicCrew.Entities;

/// <summary>Base of the worker's own states: the brain they run for is always a worker brain.</summary>
public abstract class WorkerState : EntityState
{
    protected static WorkerBrain Worker(EntityBrain brain) => (WorkerBrain)brain;

    /// <summary>A walk order owned by this state and reused for every walk it starts.</summary>
    protected readonly MoveData walk = new(default, "", "");

    protected void Walk(EntityBrain brain, System.Numerics.Vector3 position, string successStateName, string failureStateName)
    {
        brain.moveData = walk.Set(position, successStateName, failureStateName);
        brain.ChangeState(EntityStateNames.MOVE);
    }

    public override void LogicUpdate(EntityBrain brain) { }

    public override void Exit(EntityBrain brain) { }
}
