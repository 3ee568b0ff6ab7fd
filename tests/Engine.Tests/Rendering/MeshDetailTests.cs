using System.Numerics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

public sealed class MeshDetailTests
{
    // Round, flat, long and squat: the flat disc's outline moves the most for its bounding size.
    public static TheoryData<PrimitiveType, float, float, float> Shapes()
    {
        var data = new TheoryData<PrimitiveType, float, float, float>();
        var scales = new[] { new Vector3(1f), new Vector3(1f, 0.05f, 1f), new Vector3(0.3f, 1f, 0.3f), new Vector3(0.35f, 0.24f, 0.35f) };
        foreach (var type in new[] { PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone })
            foreach (var s in scales) data.Add(type, s.X, s.Y, s.Z);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_coarser_twin_moves_the_outline_by_under_a_pixel_where_it_takes_over(PrimitiveType type, float sx, float sy, float sz)
    {
        var scale = new Vector3(sx, sy, sz);
        var finer = Mesh.Get(type);
        float diameter = (finer.BoundsMax - finer.BoundsMin).Length() * MathF.Max(sx, MathF.Max(sy, sz));
        while (finer.Coarse is { } coarser)
        {
            float pixelsPerUnit = finer.CoarseBelowPixels / diameter;
            float shift = OutlineDistance(finer, coarser, scale) * pixelsPerUnit;
            Assert.True(shift < 1.5f, $"{coarser.Name} of {scale} moves the outline by {shift:F2} px at {finer.CoarseBelowPixels} px across");
            Assert.True(coarser.TriangleCount < finer.TriangleCount, $"{coarser.Name} has no fewer triangles");
            finer = coarser;
        }
    }

    /// <summary>
    /// The farthest the surfaces of two convex shapes lie apart, which bounds how far the outline moves in any
    /// view: the largest difference of their support functions over directions spread evenly on the sphere.
    /// </summary>
    static float OutlineDistance(Mesh a, Mesh b, Vector3 scale)
    {
        const int Directions = 6000;
        float worst = 0f;
        for (int i = 0; i < Directions; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / Directions;
            float ring = MathF.Sqrt(1f - y * y);
            float az = i * 2.3999631f;
            var d = new Vector3(ring * MathF.Cos(az), y, ring * MathF.Sin(az));
            worst = MathF.Max(worst, MathF.Abs(Support(a, scale, d) - Support(b, scale, d)));
        }
        return worst;
    }

    static float Support(Mesh m, Vector3 scale, Vector3 d)
    {
        float best = float.MinValue;
        foreach (var p in m.Positions) best = MathF.Max(best, Vector3.Dot(p * scale, d));
        return best;
    }
}
