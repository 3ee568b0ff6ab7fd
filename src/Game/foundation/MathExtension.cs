using System.Numerics;

namespace MosaicCrew.Foundation;

public static class MathExtension
{
    /// <summary><paramref name="t"/> wrapped into 0 .. <paramref name="length"/> - 1: Repeat(-1, 5) = 4.</summary>
    public static int Repeat(int t, int length)
    {
        int r = t % length;
        return r < 0 ? r + length : r;
    }

    public static int Mod(int a, int b) => Repeat(a, b);

    /// <summary><paramref name="nodes"/> points along the quadratic curve from A to C pulled towards B, the
    /// first one step along it (not A itself) and the last exactly C.</summary>
    public static Vector3[] CreatePath(Vector3 pointA, Vector3 pointB, Vector3 pointC, int nodes)
    {
        if (nodes <= 0) return Array.Empty<Vector3>();
        var path = new Vector3[nodes];
        for (int i = 1; i <= nodes; i++) path[i - 1] = Curve(pointA, pointB, pointC, i / (float)nodes);
        return path;
    }

    /// <summary>Element <paramref name="index"/> of <see cref="CreatePath"/> without building the array.</summary>
    internal static Vector3 PathPoint(Vector3 pointA, Vector3 pointB, Vector3 pointC, int index, int nodes) =>
        Curve(pointA, pointB, pointC, (index + 1) / (float)nodes);

    static Vector3 Curve(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p = a + (b - a) * t;
        var q = b + (c - b) * t;
        return p + (q - p) * t;
    }
}
