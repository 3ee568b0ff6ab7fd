using System.Numerics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>A half-line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Meets the plane through <paramref name="pointOnPlane"/> with <paramref name="normal"/> in front of the origin.</summary>
    public bool IntersectPlane(Vector3 normal, Vector3 pointOnPlane, out float distance)
    {
        float denom = Vector3.Dot(normal, direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-8f) return false;
        distance = Vector3.Dot(pointOnPlane - origin, normal) / denom;
        return distance >= 0f;
    }

    /// <summary>Meets the horizontal plane y = <paramref name="height"/> in front of the origin.</summary>
    public bool TryHitGround(out Vector3 point, float height = 0f)
    {
        if (IntersectPlane(Axes.Up, new Vector3(0, height, 0), out var d))
        {
            point = GetPoint(d);
            return true;
        }
        point = Vector3.Zero;
        return false;
    }

    public override string ToString() => $"Ray({origin} -> {direction})";
}
