using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;

namespace MosaicCrew.Obstacles;

/// <summary>One place on an obstacle where a worker stands and pushes.</summary>
public sealed class ObstacleSeat
{
    /// <summary>Where the pushing worker stands, facing the body; a child of the body, so the worker rides along.</summary>
    public Transform? grabPoint;

    /// <summary>The worker holding the seat, or null when it is free.</summary>
    [RuntimeState] public Entity? currentEntity;

    /// <summary>A seat whose worker has left the scene is free again.</summary>
    public bool IsFree => !Component.Exists(currentEntity);
}
