using System.Numerics;

namespace MosaicCrew.Engine.Mathematics;

/// <summary>
/// A seedable random sequence (xoshiro128**, our own so a seed replays identically on every runtime).
/// Integer ranges exclude the upper bound, float ranges include both.
/// </summary>
public sealed class RandomStream
{
    uint s0, s1, s2, s3;

    public RandomStream(int seed) => Seed(seed);

    public int SeedValue { get; private set; }

    /// <summary>Counts draws; tests use it to prove that nothing was drawn.</summary>
    public long Draws { get; private set; }

    public void Seed(int seed)
    {
        SeedValue = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    uint NextUInt()
    {
        Draws++;
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>[min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>[min, max], both bounds reachable.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>[0, 1] inclusive.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }
}
