using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;

namespace MosaicCrew.Obstacles;

/// <summary>The level's obstacles, and which of them still have to be moved.</summary>
public sealed class ObstaclesManager : Singleton<ObstaclesManager>
{
    /// <summary>All obstacles of the level, set by the level's construction.</summary>
    internal List<ObstacleController> currentObstacles = new();

    /// <summary>Those still to be pushed; one leaves the list when it reaches its destination.</summary>
    readonly List<ObstacleController> availableObstacles = new();

    readonly List<ObstacleController> refused = new();

    public IReadOnlyList<ObstacleController> CurrentObstacles => currentObstacles;
    public IReadOnlyList<ObstacleController> AvailableObstacles => availableObstacles;

    protected override void Started()
    {
        availableObstacles.Clear();
        // One that already stands on its destination is scenery: it blocks, but nobody is sent to push it.
        foreach (var obstacle in currentObstacles)
            if (Component.Exists(obstacle) && !obstacle.ReachDesination()) availableObstacles.Add(obstacle);
    }

    /// <summary>Some obstacle still to be moved has a free seat.</summary>
    public bool CanPush()
    {
        for (int i = 0; i < availableObstacles.Count; i++)
            if (Offerable(availableObstacles[i])) return true;
        return false;
    }

    /// <summary>
    /// An obstacle with a free seat, or null. For a worker: the nearest one whose free seat it can walk to,
    /// so that nobody is sent to a full obstacle or to a grab point walled off from it. Without a worker:
    /// the last one with a free seat.
    /// </summary>
    public ObstacleController? GetObstacle(Entity? entity = null)
    {
        if (entity == null)
        {
            for (int i = availableObstacles.Count - 1; i >= 0; i--)
                if (Offerable(availableObstacles[i])) return availableObstacles[i];
            return null;
        }
        var from = entity.Transform.Position;
        refused.Clear();
        while (true)
        {
            ObstacleController? best = null;
            float bestSq = float.PositiveInfinity;
            foreach (var candidate in availableObstacles)
            {
                if (!Offerable(candidate) || refused.Contains(candidate)) continue;
                float sq = Vector3.DistanceSquared(candidate.obstacle!.Transform.Position, from);
                if (sq < bestSq) { bestSq = sq; best = candidate; }
            }
            if (best == null) break;
            var grab = best.obstacle!.GetSeat()!.grabPoint;
            if (grab != null && entity.CheckNavMesh(grab.Position))
            {
                refused.Clear();
                return best;
            }
            refused.Add(best);
        }
        refused.Clear();
        return null;
    }

    public void OnReachedDesination(ObstacleController obstacleController) => availableObstacles.Remove(obstacleController);

    /// <summary>The level is over: every obstacle goes. Workers must have let go before (they ride on the bodies).</summary>
    public void GameFinished()
    {
        foreach (var obstacle in currentObstacles)
            if (Component.Exists(obstacle)) obstacle.Owner.Destroy();
        availableObstacles.Clear();
    }

    static bool Offerable(ObstacleController c) =>
        Component.Exists(c) && !c.HasArrived && c.obstacle != null && c.obstacle.HasFreeSeat();
}
