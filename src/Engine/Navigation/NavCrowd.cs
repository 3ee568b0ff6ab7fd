using System.Numerics;

namespace MosaicCrew.Engine.Navigation;

/// <summary>
/// A spatial hash of the agents' positions, rebuilt once per frame, answering "who is near me" for the
/// separation steering. Arrays grow with the crowd and are then reused.
/// </summary>
internal sealed class NavCrowd
{
    const float BucketSize = 1f;

    int[] head = new int[256];
    int[] next = new int[64];
    Vector3[] positions = new Vector3[64];
    int mask = 255;
    int builtFrame = -1;

    public void Rebuild(IReadOnlyList<NavAgent> agents, int frame)
    {
        if (builtFrame == frame) return;
        builtFrame = frame;
        int n = agents.Count;
        if (next.Length < n)
        {
            int cap = Math.Max(n, next.Length * 2);
            next = new int[cap];
            positions = new Vector3[cap];
        }
        int buckets = 256;
        while (buckets < n * 2) buckets <<= 1;
        if (head.Length != buckets) head = new int[buckets];
        mask = buckets - 1;
        Array.Fill(head, -1);
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].Transform.Position;
            positions[i] = p;
            agents[i].crowdIndex = i;
            int b = Bucket(Key(p.X), Key(p.Z));
            next[i] = head[b];
            head[b] = i;
        }
    }

    public void Invalidate() => builtFrame = -1;

    static int Key(float v) => (int)MathF.Floor(v / BucketSize);

    int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;

    /// <summary>
    /// The push that keeps <paramref name="self"/> clear of the agents it overlaps (x-z plane), and whether
    /// it touches an agent in its way to <paramref name="goal"/>.
    /// </summary>
    public Vector3 Separation(NavAgent self, IReadOnlyList<NavAgent> agents, Vector3 position, Vector3 goal, out bool blockedByArrived)
    {
        blockedByArrived = false;
        var push = Vector3.Zero;
        int cx = Key(position.X), cz = Key(position.Z);
        float myGoalSq = DistSq(position, goal);
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int j = head[Bucket(cx + dx, cz + dz)]; j >= 0; j = next[j])
            {
                var other = agents[j];
                if (other == self) continue;
                var q = positions[j];
                float ox = position.X - q.X, oz = position.Z - q.Z;
                if (Key(q.X) != cx + dx || Key(q.Z) != cz + dz) continue; // hash collision from afar
                float reach = self.radius + other.radius;
                float sq = ox * ox + oz * oz;
                if (sq >= reach * reach) continue;
                float dist = MathF.Sqrt(sq);
                float overlap = reach - dist;
                if (dist > 1e-4f) push += new Vector3(ox / dist, 0f, oz / dist) * overlap;
                else push += TieBreak(self, other) * overlap;
                // In the way: standing still nearer the goal, or level with this agent on its way in.
                if (other.IsStandingStill ? DistSq(q, goal) < myGoalSq : MathF.Sqrt(DistSq(q, goal)) <= MathF.Sqrt(myGoalSq) + self.radius)
                    blockedByArrived = true;
            }
        }
        return push;
    }

    // Two agents on the very same spot still need to part, each to its own side.
    static Vector3 TieBreak(NavAgent self, NavAgent other)
    {
        float a = (self.crowdIndex * 2.39996f) % (2f * MathF.PI);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    static float DistSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
