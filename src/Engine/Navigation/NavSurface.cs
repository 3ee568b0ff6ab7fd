using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Navigation;

/// <summary>
/// The walkable surface of one scene: a grid of square cells over the ground, blocked by static areas and
/// by navigation obstacles, with the agents walking on it. The level builder sets the bounds and the cell
/// size; until then it covers 64 x 64 units around the origin.
/// </summary>
public sealed class NavSurface : ISceneSystem
{
    public const float DefaultCellSize = 0.25f;

    /// <summary>The most cells a surface ever holds (about 32 MB of grid).</summary>
    public const int MaxCells = 1 << 21;

    readonly NavGrid grid = new();
    readonly NavPathfinder finder;
    readonly NavCrowd crowd = new();
    readonly List<NavAgent> agents = new();
    readonly List<NavObstacle> obstacles = new();
    readonly List<(Vector3 center, Vector3 size, float yaw)> blockedBoxes = new();
    Vector3 center;
    Vector2 size;
    float carveMargin = 0.25f;

    public NavSurface()
    {
        finder = new NavPathfinder(grid);
        Configure(Vector3.Zero, new Vector2(64f, 64f), DefaultCellSize);
    }

    public Vector3 Center => center;
    public Vector2 Size => size;
    public float CellSize => grid.CellSize;
    public float GroundY => grid.GroundY;
    public int Width => grid.Width;
    public int Depth => grid.Depth;

    /// <summary>Grows whenever blocked cells change; agents use it to notice that their path may be stale.</summary>
    public int Version => grid.Version;

    /// <summary>How far from a blocked area or obstacle an agent's centre stays (about an agent's radius).</summary>
    public float CarveMargin
    {
        get => carveMargin;
        set { carveMargin = MathF.Max(0f, value); Rebuild(); }
    }

    /// <summary>A start this far off the surface still finds its way onto it.</summary>
    public float SnapRadius { get; set; } = 1f;

    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>
    /// Lays the grid over the rectangle of <paramref name="size"/> (x, z) around <paramref name="center"/>;
    /// the centre's height is the ground's. Blocked areas and obstacles are carved again.
    /// </summary>
    public void Configure(Vector3 center, Vector2 size, float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "A navigation cell needs a positive size.");
        if (!(size.X > 0f && size.X < float.PositiveInfinity) || !(size.Y > 0f && size.Y < float.PositiveInfinity))
            throw new ArgumentOutOfRangeException(nameof(size), "A navigation surface needs a positive, finite size.");
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), "A navigation surface needs a finite centre.");
        this.center = center;
        this.size = size;
        // A vast area gets coarser cells rather than a grid that eats the memory.
        double cell = Math.Max(cellSize, Math.Sqrt((double)size.X * size.Y / MaxCells));
        double w = 0, d = 0;
        for (int tries = 0; tries < 1000; tries++, cell *= 1.05)
        {
            w = Math.Max(1.0, Math.Ceiling(size.X / cell));
            d = Math.Max(1.0, Math.Ceiling(size.Y / cell));
            if (w * d <= MaxCells) break;
        }
        cellSize = (float)cell;
        grid.Resize(center.X - (float)(w * cell / 2), center.Z - (float)(d * cell / 2), (int)w, (int)d, cellSize, center.Y);
        Rebuild();
    }

    void Rebuild()
    {
        grid.ClearStatic();
        grid.ClearObstacles();
        foreach (var (c, s, yaw) in blockedBoxes) MarkStatic(c, s, yaw);
        foreach (var o in obstacles)
        {
            o.ForgetCarve();
            o.Recarve(force: true);
        }
        crowd.Invalidate();
    }

    /// <summary>A box that no agent walks through (walls, the cannon, props); yaw in degrees about y.</summary>
    public void AddBlockedBox(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        blockedBoxes.Add((center, size, yaw));
        MarkStatic(center, size, yaw);
    }

    public void ClearBlocked()
    {
        blockedBoxes.Clear();
        grid.ClearStatic();
    }

    void MarkStatic(Vector3 c, Vector3 s, float yaw) =>
        grid.MarkBox(c, MathF.Abs(s.X) / 2f + carveMargin, MathF.Abs(s.Z) / 2f + carveMargin, yaw, false, 1, null);

    public bool IsWalkable(Vector3 p) => grid.Walkable(grid.CellX(p.X), grid.CellZ(p.Z));

    /// <summary>The centre of the walkable cell nearest to the point within the distance (the point itself when it is walkable).</summary>
    public bool NearestWalkable(Vector3 p, float maxDistance, out Vector3 hit)
    {
        if (IsWalkable(p)) { hit = new Vector3(p.X, grid.GroundY, p.Z); return true; }
        int i = finder.NearestWalkable(p, maxDistance);
        hit = i >= 0 ? grid.Center(i) : p;
        return i >= 0;
    }

    /// <summary>Computes a path at once; see <see cref="NavPathStatus"/> for what each status means.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path) => finder.Find(from, to, SnapRadius, path);

    /// <summary>True when the straight segment (x-z) touches a blocked cell or leaves the surface.</summary>
    public bool SegmentBlocked(Vector3 from, Vector3 to) => !finder.Visible(from, to);

    internal bool SegmentClear(Vector3 from, Vector3 to) => finder.Visible(from, to);

    internal NavGrid Grid => grid;

    internal void Register(NavAgent a) { agents.Add(a); crowd.Invalidate(); }

    internal void Unregister(NavAgent a)
    {
        int i = agents.IndexOf(a);
        if (i < 0) return;
        agents[i] = agents[^1];
        agents.RemoveAt(agents.Count - 1);
        crowd.Invalidate();
    }

    internal void Register(NavObstacle o) => obstacles.Add(o);
    internal void Unregister(NavObstacle o) => obstacles.Remove(o);

    internal Vector3 Separation(NavAgent self, Vector3 position, bool walking, Vector3 goal, float touchScale, out bool blocked)
    {
        crowd.Rebuild(agents, Runtime.Current.Clock.FrameCount);
        return crowd.Separation(self, agents, position, walking, goal, touchScale, out blocked);
    }

    /// <summary>Fills the reusable lists of <paramref name="view"/> with what a designer wants to see.</summary>
    public void FillDebugView(NavDebugView view)
    {
        view.Clear();
        view.cellSize = grid.CellSize;
        view.groundY = grid.GroundY;
        float cs = grid.CellSize, y = grid.GroundY;
        float x0 = grid.MinX, z0 = grid.MinZ, x1 = x0 + grid.Width * cs, z1 = z0 + grid.Depth * cs;
        if (view.gridLines)
        {
            int every = Math.Max(1, view.gridLineEvery);
            for (int x = 0; x <= grid.Width; x += every)
                view.lines.Add(new NavDebugLine(new Vector3(x0 + x * cs, y, z0), new Vector3(x0 + x * cs, y, z1), NavDebugKind.Grid));
            for (int z = 0; z <= grid.Depth; z += every)
                view.lines.Add(new NavDebugLine(new Vector3(x0, y, z0 + z * cs), new Vector3(x1, y, z0 + z * cs), NavDebugKind.Grid));
        }
        view.lines.Add(new NavDebugLine(new Vector3(x0, y, z0), new Vector3(x1, y, z0), NavDebugKind.Bounds));
        view.lines.Add(new NavDebugLine(new Vector3(x1, y, z0), new Vector3(x1, y, z1), NavDebugKind.Bounds));
        view.lines.Add(new NavDebugLine(new Vector3(x1, y, z1), new Vector3(x0, y, z1), NavDebugKind.Bounds));
        view.lines.Add(new NavDebugLine(new Vector3(x0, y, z1), new Vector3(x0, y, z0), NavDebugKind.Bounds));
        for (int i = 0; i < grid.CellCount; i++)
        {
            if (grid.WalkableAt(i)) continue;
            view.blockedCells.Add(new NavDebugCell(grid.Center(i), grid.StaticBlockedAt(i)));
        }
        foreach (var a in agents) a.AddDebugLines(view.lines);
    }

    public void Unloaded()
    {
        agents.Clear();
        obstacles.Clear();
    }
}
