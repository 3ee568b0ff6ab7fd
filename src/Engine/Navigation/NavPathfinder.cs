using System.Numerics;

namespace MosaicCrew.Engine.Navigation;

/// <summary>
/// A* over the grid with eight moves and no corner cutting (a diagonal needs both straight neighbours
/// free), sped up by jump points, then line-of-sight smoothing into few corners. Every buffer is kept between queries, so a
/// query allocates nothing once the buffers have grown to the grid.
/// </summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    readonly NavGrid grid;
    float[] g = Array.Empty<float>();
    int[] parent = Array.Empty<int>();
    int[] seen = Array.Empty<int>();     // search id when the cell was first reached
    int[] closed = Array.Empty<int>();   // search id when the cell was expanded
    int[] heapPos = Array.Empty<int>();
    int[] heap = Array.Empty<int>();
    float[] heapF = Array.Empty<float>();
    int[] cellPath = Array.Empty<int>();
    int heapCount;
    int searchId;

    public NavPathfinder(NavGrid grid) => this.grid = grid;

    void EnsureBuffers()
    {
        int n = grid.CellCount;
        if (g.Length == n) return;
        g = new float[n]; parent = new int[n]; seen = new int[n]; closed = new int[n];
        heapPos = new int[n]; heap = new int[n]; heapF = new float[n]; cellPath = new int[n];
        searchId = 0;
    }

    /// <summary>The walkable cell nearest to the point within <paramref name="maxDistance"/>, or -1.</summary>
    public int NearestWalkable(Vector3 p, float maxDistance) => Nearest(p, maxDistance, 0);

    /// <summary>
    /// The cell nearest to the point that is walkable and, when <paramref name="inRegion"/> is not 0,
    /// in that region; searched in growing rings, -1 when none lies within the distance.
    /// </summary>
    public int Nearest(Vector3 p, float maxDistance, int inRegion)
    {
        int w = grid.Width, d = grid.Depth;
        if (w == 0) return -1;
        int cx = Math.Clamp(grid.CellX(p.X), 0, w - 1);
        int cz = Math.Clamp(grid.CellZ(p.Z), 0, d - 1);
        float cs = grid.CellSize;
        int maxRing = Math.Max(w, d);
        int best = -1;
        float bestSq = maxDistance * maxDistance;
        int stopRing = maxRing;
        for (int r = 0; r <= Math.Min(maxRing, stopRing); r++)
        {
            // Nothing in this ring can be nearer than (r - 1) cells.
            float ringMin = MathF.Max(0f, (r - 1) * cs);
            if (ringMin * ringMin > bestSq) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)d) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, step))
                {
                    if ((uint)x >= (uint)w) continue;
                    int i = z * w + x;
                    if (!grid.WalkableAt(i)) continue;
                    if (inRegion != 0 && grid.RegionOf(i) != inRegion) continue;
                    var c = grid.Center(x, z);
                    float dx = c.X - p.X, dz = c.Z - p.Z;
                    float sq = dx * dx + dz * dz;
                    if (sq <= bestSq) { bestSq = sq; best = i; }
                }
            }
            if (best >= 0 && stopRing == maxRing) stopRing = (int)MathF.Ceiling(r * Diagonal) + 1;
        }
        return best;
    }

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="from"/> toward <paramref name="to"/> and returns its
    /// status. The start is snapped to the nearest walkable cell within <paramref name="snapRadius"/>.
    /// </summary>
    public NavPathStatus Find(Vector3 from, Vector3 to, float snapRadius, NavPath path)
    {
        var corners = path.Writable;
        corners.Clear();
        path.status = NavPathStatus.Invalid;
        if (grid.CellCount == 0) return NavPathStatus.Invalid;
        EnsureBuffers();
        float y = grid.GroundY;

        int sx = grid.CellX(from.X), sz = grid.CellZ(from.Z);
        int start;
        var startPoint = new Vector3(from.X, y, from.Z);
        if (grid.Walkable(sx, sz)) start = sz * grid.Width + sx;
        else
        {
            start = NearestWalkable(from, snapRadius);
            if (start < 0) return NavPathStatus.Invalid;
            startPoint = grid.Center(start);
        }

        int startRegion = grid.RegionOf(start);
        int tx = grid.CellX(to.X), tz = grid.CellZ(to.Z);
        int goal;
        NavPathStatus status;
        var endPoint = new Vector3(to.X, y, to.Z);
        if (grid.Walkable(tx, tz) && grid.RegionOf(tz * grid.Width + tx) == startRegion)
        {
            goal = tz * grid.Width + tx;
            status = NavPathStatus.Complete;
        }
        else
        {
            if (grid.RegionSize(startRegion) <= 1) return NavPathStatus.Invalid;
            goal = Nearest(to, float.MaxValue, startRegion);
            if (goal < 0) return NavPathStatus.Invalid;
            endPoint = goal == start ? startPoint : grid.Center(goal);
            status = NavPathStatus.Partial;
        }

        corners.Add(startPoint);
        if (goal != start)
        {
            int count = Search(start, goal);
            if (count == 0) return NavPathStatus.Invalid; // cannot happen inside one region
            Smooth(startPoint, count, endPoint, corners);
        }
        else if (Vector3.DistanceSquared(startPoint, endPoint) > 1e-10f) corners.Add(endPoint);
        path.status = status;
        return status;
    }

    /// <summary>
    /// A* from start to goal with jump points: straight and diagonal runs are scanned without touching
    /// the open list, and only cells where the way may bend are queued. Leaves the queued cells of the
    /// path, start first, in cellPath and returns their count.
    /// </summary>
    int Search(int start, int goal)
    {
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen); Array.Clear(closed);
            searchId = 1;
        }
        int w = grid.Width;
        goalX = goal % w; goalZ = goal / w; goalCell = goal;
        heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = searchId;
        Push(start, Heuristic(start % w, start / w, goalX, goalZ));

        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) break;
            closed[cur] = searchId;
            int x = cur % w, z = cur / w;
            int p = parent[cur];
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if ((dx | dz) != 0 && CanStep(x, z, dx, dz)) Expand(cur, x, z, dx, dz);
                continue;
            }
            int ddx = Math.Sign(x - p % w), ddz = Math.Sign(z - p / w);
            if (ddx != 0 && ddz != 0)
            {
                bool sideX = W(x + ddx, z), sideZ = W(x, z + ddz);
                if (sideZ) Expand(cur, x, z, 0, ddz);
                if (sideX) Expand(cur, x, z, ddx, 0);
                if (sideX && sideZ && W(x + ddx, z + ddz)) Expand(cur, x, z, ddx, ddz);
            }
            else if (ddx != 0)
            {
                bool ahead = W(x + ddx, z), up = W(x, z + 1), down = W(x, z - 1);
                if (ahead)
                {
                    Expand(cur, x, z, ddx, 0);
                    if (up && W(x + ddx, z + 1)) Expand(cur, x, z, ddx, 1);
                    if (down && W(x + ddx, z - 1)) Expand(cur, x, z, ddx, -1);
                }
                if (up) Expand(cur, x, z, 0, 1);
                if (down) Expand(cur, x, z, 0, -1);
            }
            else
            {
                bool ahead = W(x, z + ddz), right = W(x + 1, z), left = W(x - 1, z);
                if (ahead)
                {
                    Expand(cur, x, z, 0, ddz);
                    if (right && W(x + 1, z + ddz)) Expand(cur, x, z, 1, ddz);
                    if (left && W(x - 1, z + ddz)) Expand(cur, x, z, -1, ddz);
                }
                if (right) Expand(cur, x, z, 1, 0);
                if (left) Expand(cur, x, z, -1, 0);
            }
        }
        if (seen[goal] != searchId) return 0;

        int count = 0;
        for (int c = goal; c != -1; c = parent[c]) cellPath[count++] = c;
        Array.Reverse(cellPath, 0, count);
        return count;
    }

    int goalX, goalZ, goalCell;

    bool W(int x, int z) => grid.Walkable(x, z);

    /// <summary>One move from (x, z) in the direction; a diagonal needs both straight neighbours free.</summary>
    bool CanStep(int x, int z, int dx, int dz)
    {
        if (!W(x + dx, z + dz)) return false;
        return dx == 0 || dz == 0 || (W(x + dx, z) && W(x, z + dz));
    }

    void Expand(int from, int x, int z, int dx, int dz)
    {
        int jp = Jump(x + dx, z + dz, dx, dz);
        if (jp < 0 || closed[jp] == searchId) return;
        int w = grid.Width;
        int jx = jp % w, jz = jp / w;
        Relax(from, jp, g[from] + Heuristic(x, z, jx, jz), jx, jz, goalX, goalZ);
    }

    /// <summary>
    /// Runs from (x, z) in the direction until a cell where the way may bend (a jump point), the goal, or
    /// a wall; returns the cell or -1. A diagonal run stops where a straight run from it would find one.
    /// </summary>
    int Jump(int x, int z, int dx, int dz)
    {
        int w = grid.Width;
        if (dz == 0)
        {
            int r = ScanLine(grid.RowBits, grid.RowWords, grid.Depth, grid.Width, z, x, dx, goalZ == z ? goalX : -1);
            return r < 0 ? -1 : z * w + r;
        }
        if (dx == 0)
        {
            int r = ScanLine(grid.ColumnBits, grid.ColumnWords, grid.Width, grid.Depth, x, z, dz, goalX == x ? goalZ : -1);
            return r < 0 ? -1 : r * w + x;
        }
        while (true)
        {
            if (!W(x, z)) return -1;
            int i = z * w + x;
            if (i == goalCell) return i;
            if (Jump(x + dx, z, dx, 0) >= 0 || Jump(x, z + dz, 0, dz) >= 0) return i;
            if (!W(x + dx, z) || !W(x, z + dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    /// <summary>
    /// A straight run along one line of bits (a row, or a column) from <paramref name="pos"/> in direction
    /// <paramref name="dir"/>, 64 cells at a time. It ends at the first blocked cell (-1), at the goal, or
    /// at a forced cell: one whose neighbour on a side line is free while the cell behind that neighbour
    /// is not, so a path may turn there.
    /// </summary>
    static int ScanLine(ulong[] bits, int words, int lines, int length, int line, int pos, int dir, int goalPos)
    {
        if ((uint)line >= (uint)lines || (uint)pos >= (uint)length) return -1;
        bool hasPrev = line > 0, hasNext = line < lines - 1;
        int lb = line * words, pb = (line - 1) * words, nb = (line + 1) * words;
        if (dir > 0)
        {
            for (int k = pos >> 6; k < words; k++)
            {
                ulong row = bits[lb + k];
                ulong p = hasPrev ? bits[pb + k] : 0UL, n = hasNext ? bits[nb + k] : 0UL;
                // Bit i of the "behind" masks holds cell i - 1.
                ulong pBehind = p << 1, nBehind = n << 1;
                if (k > 0)
                {
                    if (hasPrev) pBehind |= bits[pb + k - 1] >> 63;
                    if (hasNext) nBehind |= bits[nb + k - 1] >> 63;
                }
                ulong stop = ~row | (p & ~pBehind) | (n & ~nBehind);
                if (goalPos >= 0 && goalPos >> 6 == k) stop |= 1UL << (goalPos & 63);
                if (k == pos >> 6) stop &= ~0UL << (pos & 63);
                if (stop == 0) continue;
                int at = (k << 6) + BitOperations.TrailingZeroCount(stop);
                return ((row >> (at & 63)) & 1UL) == 0 ? -1 : at;
            }
            return -1;
        }
        for (int k = pos >> 6; k >= 0; k--)
        {
            ulong row = bits[lb + k];
            ulong p = hasPrev ? bits[pb + k] : 0UL, n = hasNext ? bits[nb + k] : 0UL;
            // Bit i of the "behind" masks holds cell i + 1.
            ulong pBehind = p >> 1, nBehind = n >> 1;
            if (k + 1 < words)
            {
                if (hasPrev) pBehind |= bits[pb + k + 1] << 63;
                if (hasNext) nBehind |= bits[nb + k + 1] << 63;
            }
            ulong stop = ~row | (p & ~pBehind) | (n & ~nBehind);
            if (goalPos >= 0 && goalPos >> 6 == k) stop |= 1UL << (goalPos & 63);
            if (k == pos >> 6) stop &= (pos & 63) == 63 ? ~0UL : (1UL << ((pos & 63) + 1)) - 1;
            if (stop == 0) continue;
            int at = (k << 6) + 63 - BitOperations.LeadingZeroCount(stop);
            return ((row >> (at & 63)) & 1UL) == 0 ? -1 : at;
        }
        return -1;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Diagonal;
    }

    void Relax(int from, int to, float cost, int x, int z, int gx, int gz)
    {
        if (closed[to] == searchId) return;
        if (seen[to] == searchId)
        {
            if (cost >= g[to]) return;
            g[to] = cost;
            parent[to] = from;
            DecreaseKey(to, cost + Heuristic(x, z, gx, gz));
            return;
        }
        seen[to] = searchId;
        g[to] = cost;
        parent[to] = from;
        Push(to, cost + Heuristic(x, z, gx, gz));
    }

    // Binary min-heap on f; equal f prefers the larger g (the cell nearer the goal), which keeps open
    // ground from being flooded by ties.
    bool Less(int a, int b)
    {
        float fa = heapF[a], fb = heapF[b];
        if (fa != fb) return fa < fb;
        return g[heap[a]] > g[heap[b]];
    }

    void Push(int cell, float f)
    {
        int i = heapCount++;
        heap[i] = cell;
        heapF[i] = f;
        heapPos[cell] = i;
        SiftUp(i);
    }

    void DecreaseKey(int cell, float f)
    {
        int i = heapPos[cell];
        heapF[i] = f;
        SiftUp(i);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapF[0] = heapF[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(i, p)) break;
            Swap(i, p);
            i = p;
        }
    }

    void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && Less(r, l) ? r : l;
            if (!Less(m, i)) break;
            Swap(i, m);
            i = m;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        (heapF[a], heapF[b]) = (heapF[b], heapF[a]);
        heapPos[heap[a]] = a;
        heapPos[heap[b]] = b;
    }

    /// <summary>
    /// String pulling: from each corner, the farthest turning cell of the path still in straight sight
    /// becomes the next corner.
    /// </summary>
    void Smooth(Vector3 startPoint, int count, Vector3 endPoint, List<Vector3> corners)
    {
        // The queued cells after the start are where the path may bend: the candidate corners.
        int turns = count - 1;
        Array.Copy(cellPath, 1, cellPath, 0, turns);

        var anchor = startPoint;
        int next = 0;
        while (next < turns)
        {
            int k = next;
            while (k + 1 < turns && Visible(anchor, PointOf(k + 1, turns, endPoint))) k++;
            var corner = PointOf(k, turns, endPoint);
            corners.Add(corner);
            anchor = corner;
            next = k + 1;
        }
    }

    Vector3 PointOf(int turnIndex, int turns, Vector3 endPoint) =>
        turnIndex == turns - 1 ? endPoint : grid.Center(cellPath[turnIndex]);

    /// <summary>
    /// Whether the straight segment crosses walkable cells only; where it passes exactly through a
    /// cell corner both side cells must be free, so it never cuts a blocked corner.
    /// </summary>
    public bool Visible(Vector3 a, Vector3 b)
    {
        float cs = grid.CellSize;
        float ax = (a.X - grid.MinX) / cs, az = (a.Z - grid.MinZ) / cs;
        float bx = (b.X - grid.MinX) / cs, bz = (b.Z - grid.MinZ) / cs;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!grid.Walkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? ((stepX > 0 ? x + 1 - ax : ax - x) * tDeltaX) : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? ((stepZ > 0 ? z + 1 - az : az - z) * tDeltaZ) : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!grid.Walkable(x + stepX, z) || !grid.Walkable(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!grid.Walkable(x, z)) return false;
        }
        return true;
    }
}
