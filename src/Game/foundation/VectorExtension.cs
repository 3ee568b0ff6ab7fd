using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

public static class VectorExtension
{
    /// <summary>A point uniformly inside the ball of <paramref name="radius"/> around the origin.</summary>
    public static Vector3 RandomPoint(float radius) => Rng.InsideUnitSphere * radius;

    /// <summary>A point in a random direction at a random distance between the two radii (both included).</summary>
    public static Vector2 RandomPoint(float minRadius, float maxRadius)
    {
        var p = Rng.InsideUnitCircle;
        float length = p.Length();
        var direction = length > 0.00001f ? p / length : Vector2.Zero;
        return direction * Rng.Range(minRadius, maxRadius);
    }

    public static Vector3 SetX(this Vector3 vector, float v) => new(v, vector.Y, vector.Z);
    public static Vector3 SetY(this Vector3 vector, float v) => new(vector.X, v, vector.Z);
    public static Vector3 SetZ(this Vector3 vector, float v) => new(vector.X, vector.Y, v);

    /// <summary>Rescales <paramref name="target"/> as if about <paramref name="pivot"/> (local space), using the
    /// ratio of the x scales for all three axes.</summary>
    public static void ScaleAround(SceneObject target, Vector3 pivot, Vector3 newScale)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = target.Transform;
        var position = t.LocalPosition;
        float oldX = t.LocalScale.X;
        t.LocalScale = newScale;
        // From a zero scale there is no ratio: the position stays rather than becoming infinite.
        if (oldX == 0f) return;
        t.LocalPosition = pivot + (position - pivot) * (newScale.X / oldX);
    }

    /// <summary>Each component kept within ±<paramref name="radius"/>/2.</summary>
    public static Vector3 Clamp(this Vector3 vector, float radius)
    {
        float h = radius / 2f;
        return new Vector3(Within(vector.X, -h, h), Within(vector.Y, -h, h), Within(vector.Z, -h, h));
    }

    /// <summary>Each component kept within ± the same component of <paramref name="radius"/>.</summary>
    public static Vector3 Clamp(this Vector3 vector, Vector3 radius) =>
        new(Within(vector.X, -radius.X, radius.X), Within(vector.Y, -radius.Y, radius.Y), Within(vector.Z, -radius.Z, radius.Z));

    static float Within(float v, float low, float high)
    {
        if (v < low) return low;
        if (v > high) return high;
        return v;
    }
}
