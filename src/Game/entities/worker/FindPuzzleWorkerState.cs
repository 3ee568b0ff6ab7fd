using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>"Find Puzzle": reserves the nearest reachable free piece and walks to it.</summary>
public sealed class FindPuzzleWorkerState : WorkerState
{
    public override void Enter(EntityBrain brain)
    {
        var worker = Worker(brain);
        var supply = LevelPuzzlesManager.instance!;
        var piece = supply.CheckLevelPuzzle(Transform);
        if (piece == null)
        {
            brain.ChangeState(EntityStateNames.IDLE);
            return;
        }
        var entity = brain.entity!;
        var target = piece.Transform.Position;
        if (entity.CheckNavMesh(target))
        {
            supply.RemoveLevelPuzzle(piece);
            worker.AddInventorySlot(piece);
            brain.ClearMove();
            Walk(brain, target, EntityStateNames.PICKUP, EntityStateNames.IDLE);
            return;
        }
        if (worker.Stats.canPushObstacles)
        {
            var push = brain.GetState<PushObstacleWorkerState>(EntityStateNames.PUSH_OBSTACLES);
            if (push != null && push.TryTakeObstacle(entity))
            {
                brain.ChangeState(EntityStateNames.PUSH_OBSTACLES);
                return;
            }
        }
        brain.ChangeState(EntityStateNames.IDLE);
    }
}
