using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Entities;

namespace MosaicCrew.Obstacles;

/// <summary>
/// Moves an obstacle's body towards its destination as its pushers push, and lets them all go when it
/// gets there. The destination is a separate point, so it stays put while the body moves.
/// </summary>
public sealed class ObstacleController : Behaviour
{
    /// <summary>A body this close to its destination has arrived.</summary>
    public const float ARRIVAL_DISTANCE = 0.1f;

    public Obstacle? obstacle;
    public Transform? desinationPoint;

    /// <summary>Every worker ever assigned here, in order of assignment; entries are never removed.</summary>
    readonly List<Entity> currentEntities = new();

    /// <summary>The workers still taking part when the body arrives.</summary>
    readonly List<Entity> takers = new();

    [RuntimeState] bool arrived;

    public IReadOnlyList<Entity> CurrentEntities => currentEntities;

    /// <summary>True once the body has reached its destination; it never moves again.</summary>
    public bool HasArrived => arrived;

    public void RegisterEntity(Entity entity) => currentEntities.Add(entity);

    /// <summary>One frame of pushing by one worker of the given strength.</summary>
    public void Push(float pushMultiplier)
    {
        if (arrived || obstacle == null || desinationPoint == null) return;
        var body = obstacle.Transform;
        var from = body.Position;
        var to = desinationPoint.Position;
        float step = MathF.Max(0f, obstacle.GetTime() * pushMultiplier);
        var delta = to - from;
        float left = delta.Length();
        body.Position = left <= step ? to : from + delta * (step / left);
        if (!ReachDesination()) return;

        CollectTakers();
        for (int i = 0; i < takers.Count; i++) PushState(takers[i])!.OnReachedDesination(takers[i]);
        OnReachedDesination();
    }

    public bool ReachDesination() =>
        obstacle != null && desinationPoint != null &&
        Vector3.Distance(obstacle.Transform.Position, desinationPoint.Position) <= ARRIVAL_DISTANCE;

    /// <summary>The arrival: no longer offered, exactly on the destination, seats free, every taker back to "Idle".</summary>
    public void OnReachedDesination()
    {
        if (takers.Count == 0) CollectTakers();
        arrived = true;
        ObstaclesManager.instance?.OnReachedDesination(this);
        if (obstacle != null && desinationPoint != null) obstacle.Transform.Position = desinationPoint.Position;
        if (obstacle != null)
            foreach (var seat in obstacle.seats) seat.currentEntity = null;
        for (int i = 0; i < takers.Count; i++)
            if (takers[i].IsAlive) takers[i].brain!.ChangeState(EntityStateNames.IDLE);
        takers.Clear();
    }

    /// <summary>For the navigation debug view: a line from the body to its destination, a small cross at each end.</summary>
    public void AppendTo(NavDebugView view)
    {
        if (obstacle == null || desinationPoint == null) return;
        var from = obstacle.Transform.Position;
        var to = desinationPoint.Position;
        view.lines.Add(new NavDebugLine(from, to, NavDebugKind.Path));
        Cross(view, from);
        Cross(view, to);
    }

    static void Cross(NavDebugView view, Vector3 p)
    {
        view.lines.Add(new NavDebugLine(p - Vector3.UnitX * DEBUG_MARK, p + Vector3.UnitX * DEBUG_MARK, NavDebugKind.Path));
        view.lines.Add(new NavDebugLine(p - Vector3.UnitZ * DEBUG_MARK, p + Vector3.UnitZ * DEBUG_MARK, NavDebugKind.Path));
    }

    const float DEBUG_MARK = 0.125f;

    // Only workers still assigned here take part: one that gave its seat back and went to other work,
    // perhaps on another obstacle, is left alone.
    void CollectTakers()
    {
        takers.Clear();
        for (int i = 0; i < currentEntities.Count; i++)
        {
            var entity = currentEntities[i];
            if (!Component.Exists(entity) || takers.Contains(entity)) continue;
            if (PushState(entity)?.IsAssignedTo(this) == true) takers.Add(entity);
        }
    }

    static PushObstacleWorkerState? PushState(Entity entity) =>
        entity.brain?.GetState<PushObstacleWorkerState>(EntityStateNames.PUSH_OBSTACLES);
}
