/*
 * Scatters random boxes over a surface and compares its paths with shortest distances found
 * independently by GridReference. The reference copies the walkable cells once, when it is built,
 * and from then on searches only its own copy. For each query the test draws two free cells, gets
 * the best grid distance and then asks the surface for a path. Unreachable pairs must not read as
 * complete; the others must keep to free ground and stay within the length bounds.
 */
using System.Numerics;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Engine.Tests.Navigation;

/// <summary>Paths on random cluttered surfaces checked against a plain Dijkstra over the same cells.</summary>
public sealed class PathOptimalityTests
{
    readonly NavScene s = new();

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 40)]
    [InlineData(3, 90)]
    public void Paths_reach_what_is_reachable_stay_on_free_cells_and_are_never_longer_than_the_best_grid_path(int seed, int boxes)
    {
        // One seeded generator supplies boxes and queries alike, so a case repeats exactly, and an
        // extra draw anywhere changes what follows it.
        var random = new Random(seed);
        s.Surface.Configure(Vector3.Zero, new Vector2(16f, 16f), 0.25f);
        for (int i = 0; i < boxes; i++)
            s.Surface.AddBlockedBox(new Vector3(Next(random, -8f, 8f), 0f, Next(random, -8f, 8f)),
                new Vector3(Next(random, 0.2f, 3f), 1f, Next(random, 0.2f, 3f)), Next(random, 0f, 90f));
        // Must come after the last box, because later changes to the surface would not reach the
        // reference.
        var reference = new GridReference(s.Surface);
        var path = new NavPath();

        for (int q = 0; q < 60; q++)
        {
            int a = reference.RandomFree(random), b = reference.RandomFree(random);
            var from = reference.Center(a);
            var to = reference.Center(b);
            float best = reference.ShortestCells(a, b);
            var status = s.Surface.CalculatePath(from, to, path);

            if (float.IsPositiveInfinity(best))
            {
                // Partial and Invalid are both accepted, since the start itself may be shut in.
                Assert.NotEqual(NavPathStatus.Complete, status);
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Equal(from, path.Corners[0]);
            Assert.Equal(to, path.Corners[^1]);
            for (int i = 1; i < path.CornerCount; i++)
                Assert.False(s.Surface.SegmentBlocked(path.Corners[i - 1], path.Corners[i]));
            Assert.True(path.Length <= best * 0.25f + 1e-3f, $"query {q}: {path.Length} against the best grid path {best * 0.25f}");
            Assert.True(path.Length >= Vector3.Distance(from, to) - 1e-3f);
        }
    }

    static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>Dijkstra over the cells, eight moves, diagonals only between two free straight neighbours.</summary>
    sealed class GridReference
    {
        readonly NavSurface surface;
        readonly bool[] free;
        readonly int w, d;
        readonly float minX, minZ, cs;

        public GridReference(NavSurface surface)
        {
            this.surface = surface;
            w = surface.Width; d = surface.Depth; cs = surface.CellSize;
            // The low edge of the grid, not the centre of its first cell: with 64 cells of 0.25
            // around the origin it is -8.
            minX = surface.Center.X - w * cs / 2f;
            minZ = surface.Center.Z - d * cs / 2f;
            free = new bool[w * d];
            for (int i = 0; i < free.Length; i++) free[i] = surface.IsWalkable(Center(i));
        }

        /// <summary>
        /// Cells are numbered row by row along x. With w = 64, cell 65 is column 1, row 1, centred
        /// at (-7.625, -7.625).
        /// </summary>
        public Vector3 Center(int i) => new(minX + (i % w + 0.5f) * cs, 0f, minZ + (i / w + 0.5f) * cs);

        /// <summary>
        /// Draws until it hits a free cell, so at least one must exist.
        /// </summary>
        public int RandomFree(Random r)
        {
            while (true)
            {
                int i = r.Next(free.Length);
                if (free[i]) return i;
            }
        }

        /// <summary>
        /// The range checks must come before the lookup: x = -1 would otherwise read the last cell
        /// of the row before.
        /// </summary>
        bool Free(int x, int z) => x >= 0 && z >= 0 && x < w && z < d && free[z * w + x];

        public float ShortestCells(int from, int to)
        {
            var dist = new float[free.Length];
            Array.Fill(dist, float.PositiveInfinity);
            var queue = new PriorityQueue<int, float>();
            dist[from] = 0f;
            queue.Enqueue(from, 0f);
            while (queue.TryDequeue(out int cur, out float dc))
            {
                // The queue cannot lower a priority, so an improved cell is queued again and its
                // older, longer entry is skipped here.
                if (dc > dist[cur]) continue;
                // Step costs are positive, so the first time the target leaves the queue its
                // distance is final.
                if (cur == to) return dc;
                int x = cur % w, z = cur / w;
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dz) == 0 || !Free(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) continue;
                    int n = (z + dz) * w + x + dx;
                    float nd = dc + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                }
            }
            return float.PositiveInfinity;
        }
    }
}
