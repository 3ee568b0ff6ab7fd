using System.Numerics;

namespace MosaicCrew.Engine.Navigation;

public enum NavDebugKind { Bounds, Grid, Path, Velocity, DesiredVelocity }

public readonly record struct NavDebugLine(Vector3 from, Vector3 to, NavDebugKind kind);

/// <summary>A blocked cell: by a static area, or by an obstacle (which may move on).</summary>
public readonly record struct NavDebugCell(Vector3 center, bool isStatic);

/// <summary>
/// What the navigation looks like, as plain data for the host to draw: the grid, its blocked cells and
/// every agent's path, velocity and desired velocity. Keep one and refill it each frame it is shown.
/// </summary>
public sealed class NavDebugView
{
    public readonly List<NavDebugLine> lines = new();
    public readonly List<NavDebugCell> blockedCells = new();
    public float cellSize;
    public float groundY;

    /// <summary>Whether grid lines are included, and one line every how many cells.</summary>
    public bool gridLines = true;
    public int gridLineEvery = 4;

    public void Clear()
    {
        lines.Clear();
        blockedCells.Clear();
    }
}
