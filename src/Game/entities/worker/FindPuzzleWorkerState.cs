using MosaicCrew.Engine.Core;
using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>"Find Puzzle": reserves the nearest reachable free piece and walks to it.</summary>
public sealed class FindPuzzleWorkerState : WorkerState
{
    /// <summary>Game seconds a worker that found nothing within reach waits before it searches the unchanged supply again.</summary>
    public const float RETRY_SECONDS = 0.5f;

    // A search that found nothing within reach is not repeated every frame while the supply stays the
    // same: only a piece knocked about can change the answer, and that is looked at twice a second.
    [RuntimeState] int failedVersion = -1;
    [RuntimeState] float failedAt;

    public override void Enter(EntityBrain brain)
    {
        var worker = Worker(brain);
        var supply = LevelPuzzlesManager.instance!;
        if (supply.SupplyVersion == failedVersion && GameTime.time - failedAt < RETRY_SECONDS)
        {
            brain.ChangeState(worker.HasInventorySlots() ? EntityStateNames.FIND_LEVEL_TILE : EntityStateNames.IDLE);
            return;
        }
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
            Reserve(brain, worker, supply, piece, target);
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
        if (NearestReachable(entity, supply, ref piece, ref target))
        {
            Reserve(brain, worker, supply, piece, target);
            return;
        }
        // Nothing within reach to add: deliver what is carried rather than wait with it.
        failedVersion = supply.SupplyVersion;
        failedAt = GameTime.time;
        brain.ChangeState(worker.HasInventorySlots() ? EntityStateNames.FIND_LEVEL_TILE : EntityStateNames.IDLE);
    }

    void Reserve(EntityBrain brain, WorkerBrain worker, LevelPuzzlesManager supply, LevelPuzzle piece, System.Numerics.Vector3 target)
    {
        supply.RemoveLevelPuzzle(piece);
        worker.AddInventorySlot(piece);
        brain.ClearMove();
        Walk(brain, target, EntityStateNames.PICKUP, EntityStateNames.IDLE);
    }

    /// <summary>How many of the nearest pieces a worker tries, each within reach of the walkable ground, when the nearest one cannot be walked to.</summary>
    public const int MORE_PIECES_TRIED = 8;

    readonly List<LevelPuzzle> tried = new();

    // A piece knocked where nobody can walk would otherwise be every nearby worker's only choice for good,
    // and the level could never be finished: fetch it from the edge of the walkable ground if it lies
    // within a throw of it, or else the next nearest piece that does.
    bool NearestReachable(Entity entity, LevelPuzzlesManager supply, ref LevelPuzzle piece, ref System.Numerics.Vector3 target)
    {
        tried.Clear();
        var from = Transform.Position;
        var available = supply.availablePuzzles;
        for (int attempt = 0; attempt < MORE_PIECES_TRIED; attempt++)
        {
            LevelPuzzle? next = null;
            float best = float.MaxValue;
            for (int i = 0; i < available.Count; i++)
            {
                var candidate = available[i];
                if (tried.Contains(candidate)) continue;
                float d = System.Numerics.Vector3.DistanceSquared(candidate.Transform.Position, from);
                if (d < best) { best = d; next = candidate; }
            }
            if (next == null) break;
            tried.Add(next);
            if (!entity.CheckNavMesh(next.Transform.Position, Entity.REACH_BEYOND_PATH)) continue;
            piece = next;
            target = next.Transform.Position;
            tried.Clear();
            return true;
        }
        // The nearest pieces may all lie penned in while others lie free further off: a few more of those
        // at every try, going round the whole supply, so a worker beside a pen does not wait there while
        // work lies elsewhere.
        for (int attempt = 0; attempt < FARTHER_PIECES_TRIED && available.Count > tried.Count; attempt++)
        {
            fartherCursor = (fartherCursor + 1) % available.Count;
            var candidate = available[fartherCursor];
            if (tried.Contains(candidate)) continue;
            tried.Add(candidate);
            if (!entity.CheckNavMesh(candidate.Transform.Position, Entity.REACH_BEYOND_PATH)) continue;
            piece = candidate;
            target = candidate.Transform.Position;
            tried.Clear();
            return true;
        }
        tried.Clear();
        return false;
    }

    /// <summary>Pieces tried from the rest of the supply, in turn, when none of the nearest can be reached.</summary>
    public const int FARTHER_PIECES_TRIED = 8;

    [RuntimeState] int fartherCursor;
}
