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
    /// The push that keeps <paramref name="self"/> clear of the agents it overlaps (x-z plane), and, for an
    /// agent walking to <paramref name="goal"/>, whether it touches one that keeps it from getting nearer:
    /// one standing on the spot, one already waiting in the pile around it, or one arriving at the same
    /// spot level with it. Touching counts within the sum of radii times <paramref name="touchScale"/>.
    /// </summary>
    public Vector3 Separation(NavAgent self, IReadOnlyList<NavAgent> agents, Vector3 position, bool walking, Vector3 goal, float touchScale, out bool blocked)
    {
        blocked = false;
        var push = Vector3.Zero;
        int cx = Key(position.X), cz = Key(position.Z);
        float mine = walking ? Flat(position, goal) : 0f;
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int j = head[Bucket(cx + dx, cz + dz)]; j >= 0; j = next[j])
            {
                var other = agents[j];
                if (other == self) continue;
                var q = positions[j];
                if (Key(q.X) != cx + dx || Key(q.Z) != cz + dz) continue; // hash collision from afar
                float ox = position.X - q.X, oz = position.Z - q.Z;
                float reach = self.radius + other.radius;
                float touch = reach * touchScale;
                float sq = ox * ox + oz * oz;
                if (sq >= touch * touch) continue;
                if (sq < reach * reach)
                {
                    float dist = MathF.Sqrt(sq);
                    float overlap = reach - dist;
                    if (dist > 1e-4f) push += new Vector3(ox / dist, 0f, oz / dist) * overlap;
                    else push += TieBreak(self) * overlap;
                }
                if (!walking || blocked) continue;
                if (other.IsStandingStill)
                    blocked = Flat(q, goal) < reach || (other.IsStoppedAtGoal && Flat(other.Goal, goal) < reach);
                else if (other.HasGoal && Flat(other.Goal, goal) < reach * 0.5f)
                    blocked = mine <= reach && Flat(q, goal) <= mine + self.radius;
            }
        }
        return push;
    }

    // Two agents on the very same spot still need to part, each to its own side.
    static Vector3 TieBreak(NavAgent self)
    {
        float a = (self.crowdIndex * 2.39996f) % (2f * MathF.PI);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
