namespace MosaicCrew.Engine.Mathematics;

/// <summary>
/// A value over time given by keys with tangents, cubic Hermite between neighbouring keys. Before the
/// first key and after the last the curve holds that key's value.
/// </summary>
public sealed class AnimationCurve
{
    CurveKey[] keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        this.keys = Sorted(keys);
    }

    /// <summary>(0, 0) to (1, 1) with flat tangents: 3t² - 2t³.</summary>
    public static AnimationCurve EaseInOut() => EaseInOut(0f, 0f, 1f, 1f);

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new(new CurveKey(timeStart, valueStart, slope, slope), new CurveKey(timeEnd, valueEnd, slope, slope));
    }

    public IReadOnlyList<CurveKey> Keys => keys;
    public int Length => keys.Length;

    public void SetKeys(params CurveKey[] newKeys) => keys = Sorted(newKeys);

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;

        int hi = 1;
        while (k[hi].time < time) hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float s = (time - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    static CurveKey[] Sorted(CurveKey[]? source)
    {
        var copy = source == null ? Array.Empty<CurveKey>() : (CurveKey[])source.Clone();
        // Stable, so keys sharing a time keep their order (a step).
        var ordered = copy.Select((key, index) => (key, index)).OrderBy(p => p.key.time).ThenBy(p => p.index).Select(p => p.key).ToArray();
        return ordered;
    }
}
