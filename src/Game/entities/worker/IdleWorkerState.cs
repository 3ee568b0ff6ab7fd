using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>"Idle": decides, one frame after it was entered, what the worker does next.</summary>
public sealed class IdleWorkerState : WorkerState
{
    public override void Enter(EntityBrain brain)
    {
        // Coming back from a walk that did not reach its goal: free what that walk was for.
        if (brain.PreviousState() == EntityStateNames.MOVE) Worker(brain).RecoverAbandonedWalk();
    }

    public override void LogicUpdate(EntityBrain brain)
    {
        var worker = Worker(brain);
        if (LevelPuzzlesManager.instance!.LevelPuzzleLeft() <= 0)
        {
            if (worker.HasInventorySlots()) brain.ChangeState(EntityStateNames.FIND_LEVEL_TILE);
            else Walk(brain, brain.idleSpot, EntityStateNames.IDLE, EntityStateNames.IDLE);
            return;
        }
        brain.ChangeState(worker.HasEmptySlot() ? EntityStateNames.FIND_PUZZLE : EntityStateNames.FIND_LEVEL_TILE);
    }
}
