using System.Numerics;

namespace MosaicCrew.Engine.Navigation;

/// <summary>
/// The walkable grid: cell (x, z) covers [min + x·size, min + (x+1)·size) on each axis. A cell is blocked
/// while any static area or any obstacle covers its centre. Cells are also grouped into connected
/// regions, recomputed lazily after a change, so that unreachable targets are known without a search.
/// </summary>
internal sealed class NavGrid
{
    ushort[] staticCount = Array.Empty<ushort>();
    ushort[] obstacleCount = Array.Empty<ushort>();
    int[] region = Array.Empty<int>();
    int[] regionSize = Array.Empty<int>();
    int[] floodStack = Array.Empty<int>();
    int regionVersion = -1;
    ulong[] rowBits = Array.Empty<ulong>();
    ulong[] colBits = Array.Empty<ulong>();

    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float CellSize { get; private set; }
    public float MinX { get; private set; }
    public float MinZ { get; private set; }
    public float GroundY { get; private set; }
    public int CellCount => Width * Depth;

    /// <summary>Walkable cells as bits, row by row (bit x of row z) and column by column (bit z of column x), for fast scans.</summary>
    public ulong[] RowBits => rowBits;
    public ulong[] ColumnBits => colBits;
    public int RowWords { get; private set; }
    public int ColumnWords { get; private set; }

    /// <summary>Grows with every change of blocked cells.</summary>
    public int Version { get; private set; }

    public void Resize(float minX, float minZ, int width, int depth, float cellSize, float groundY)
    {
        MinX = minX; MinZ = minZ; Width = width; Depth = depth; CellSize = cellSize; GroundY = groundY;
        int n = width * depth;
        staticCount = new ushort[n];
        obstacleCount = new ushort[n];
        region = new int[n];
        regionSize = new int[n + 1];
        floodStack = new int[n];
        RowWords = (width + 63) >> 6;
        ColumnWords = (depth + 63) >> 6;
        rowBits = new ulong[RowWords * depth];
        colBits = new ulong[ColumnWords * width];
        RebuildBits();
        Version++;
    }

    void RebuildBits()
    {
        Array.Clear(rowBits);
        Array.Clear(colBits);
        for (int i = 0; i < CellCount; i++) if (WalkableAt(i)) SetBits(i, true);
    }

    void RefreshBits(int i) => SetBits(i, WalkableAt(i));

    void SetBits(int i, bool open)
    {
        int x = i % Width, z = i / Width;
        ref ulong r = ref rowBits[z * RowWords + (x >> 6)];
        ref ulong c = ref colBits[x * ColumnWords + (z >> 6)];
        ulong rb = 1UL << (x & 63), cb = 1UL << (z & 63);
        if (open) { r |= rb; c |= cb; }
        else { r &= ~rb; c &= ~cb; }
    }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool Walkable(int x, int z) => InBounds(x, z) && WalkableAt(z * Width + x);

    public bool WalkableAt(int index) => staticCount[index] == 0 && obstacleCount[index] == 0;

    public bool StaticBlockedAt(int index) => staticCount[index] != 0;

    public int CellX(float worldX) => Cell((worldX - MinX) / CellSize, Width);
    public int CellZ(float worldZ) => Cell((worldZ - MinZ) / CellSize, Depth);

    // Far or broken coordinates land just outside the grid (-1 or the size), never wrap around in the cast.
    static int Cell(float units, int size)
    {
        float f = MathF.Floor(units);
        if (!(f >= 0f)) return -1;
        return f >= size ? size : (int)f;
    }

    public Vector3 Center(int x, int z) => new(MinX + (x + 0.5f) * CellSize, GroundY, MinZ + (z + 0.5f) * CellSize);
    public Vector3 Center(int index) => Center(index % Width, index / Width);

    public void ClearObstacles()
    {
        Array.Clear(obstacleCount);
        RebuildBits();
        Version++;
    }

    public void ClearStatic()
    {
        Array.Clear(staticCount);
        RebuildBits();
        Version++;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to every cell whose centre lies in the box footprint (centre, half
    /// extents along its own axes, turned by yaw about y); records the cells when asked.
    /// </summary>
    public void MarkBox(Vector3 center, float halfX, float halfZ, float yaw, bool obstacle, int delta, List<int>? record)
    {
        if (Width == 0) return;
        var counts = obstacle ? obstacleCount : staticCount;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // World-space extents of the turned box.
        float ex = MathF.Abs(c) * halfX + MathF.Abs(s) * halfZ;
        float ez = MathF.Abs(s) * halfX + MathF.Abs(c) * halfZ;
        int x0 = Math.Max(0, CellX(center.X - ex)), x1 = Math.Min(Width - 1, CellX(center.X + ex));
        int z0 = Math.Max(0, CellZ(center.Z - ez)), z1 = Math.Min(Depth - 1, CellZ(center.Z + ez));
        bool changed = false;
        for (int z = z0; z <= z1; z++)
        {
            float dz = MinZ + (z + 0.5f) * CellSize - center.Z;
            for (int x = x0; x <= x1; x++)
            {
                float dx = MinX + (x + 0.5f) * CellSize - center.X;
                // Into the box's own axes: local x = (c, -s), local z = (s, c) for a turn by yaw about +y.
                float lx = c * dx - s * dz;
                float lz = s * dx + c * dz;
                if (MathF.Abs(lx) > halfX || MathF.Abs(lz) > halfZ) continue;
                int i = z * Width + x;
                counts[i] = (ushort)Math.Max(0, counts[i] + delta);
                if (delta != 0) RefreshBits(i);
                record?.Add(i);
                changed |= delta != 0;
            }
        }
        if (changed) Version++;
    }

    public void UnmarkObstacleCells(List<int> cells)
    {
        if (cells.Count == 0) return;
        for (int i = 0; i < cells.Count; i++)
        {
            int k = cells[i];
            if (k < obstacleCount.Length && obstacleCount[k] > 0)
            {
                obstacleCount[k]--;
                RefreshBits(k);
            }
        }
        Version++;
    }

    public void MarkObstacleCells(List<int> cells)
    {
        if (cells.Count == 0) return;
        for (int i = 0; i < cells.Count; i++)
        {
            obstacleCount[cells[i]]++;
            RefreshBits(cells[i]);
        }
        Version++;
    }

    /// <summary>The connected region of a walkable cell (0 for a blocked one), after bringing regions up to date.</summary>
    public int RegionOf(int index)
    {
        EnsureRegions();
        return region[index];
    }

    public int RegionSize(int regionId) => regionSize[regionId];

    void EnsureRegions()
    {
        if (regionVersion == Version) return;
        regionVersion = Version;
        Array.Clear(region);
        int next = 0;
        int n = CellCount;
        for (int start = 0; start < n; start++)
        {
            if (region[start] != 0 || !WalkableAt(start)) continue;
            int id = ++next;
            int size = 0, top = 0;
            floodStack[top++] = start;
            region[start] = id;
            while (top > 0)
            {
                int i = floodStack[--top];
                size++;
                int x = i % Width, z = i / Width;
                // Regions follow the moves a path may take: diagonals only around free corners, which
                // never joins cells the four straight moves could not, so straight neighbours suffice.
                if (x > 0) Push(i - 1, id, ref top);
                if (x < Width - 1) Push(i + 1, id, ref top);
                if (z > 0) Push(i - Width, id, ref top);
                if (z < Depth - 1) Push(i + Width, id, ref top);
            }
            regionSize[id] = size;
        }
    }

    void Push(int i, int id, ref int top)
    {
        if (region[i] != 0 || !WalkableAt(i)) return;
        region[i] = id;
        floodStack[top++] = i;
    }
}
