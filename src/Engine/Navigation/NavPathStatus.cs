namespace MosaicCrew.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the requested point.</summary>
    Complete,

    /// <summary>The point cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is off the surface, or nothing can be reached from it.</summary>
    Invalid,
}
