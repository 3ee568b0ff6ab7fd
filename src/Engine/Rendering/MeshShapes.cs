/*
 * Builds unit-sized meshes (each spans at most -0.5 to 0.5 on an axis) from code, with no asset
 * behind them. The public Build picks the shape and, for round ones, links coarser twins behind
 * the finest mesh through Mesh.Coarse, which RenderFrame follows by size on screen. Each shape
 * method fills a fresh Builder: LatheRound and Side lay down rows of vertices that Stitch joins,
 * while Cap, Cube and Plane add their own triangles. Vertices must be added before the triangles
 * that use them, because Triangle reads their positions to choose the winding.
 */
using System.Numerics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>Generates the built-in shapes; smooth shading on round surfaces, hard edges on caps and boxes.</summary>
internal static class MeshShapes
{
    /// <summary>Facets round the axis and rings from pole to pole of the round shapes.</summary>
    readonly record struct Detail(int Segments, int Rings);

    // Enough facets to read round up close; each coarser twin stands in once the shape is small enough on
    // screen that its outline moves by about a pixel at the switch, less on long limbs (see the rendering
    // tests), since hundreds of figures are vertex-bound on a software rasteriser.
    static readonly (Detail Detail, string Suffix, float BelowPixels)[] Levels =
    {
        (new(16, 10), "", 0f),
        (new(8, 6), " (coarse)", 48f),
        (new(6, 4), " (small)", 21f),
        (new(4, 2), " (tiny)", 9f),
    };

    public static Mesh Build(PrimitiveType type)
    {
        var mesh = Build(type, Levels[0].Detail, Levels[0].Suffix);
        // The flat-sided shapes ignore the detail, so a coarser twin would be the same mesh again;
        // their Coarse is left unset.
        if (type is not (PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone)) return mesh;
        var finer = mesh;
        for (int i = 1; i < Levels.Length; i++)
        {
            // The limit sits on the finer mesh and says when to leave it. With limits 48, 21 and
            // 9, a sphere 30 pixels wide leaves the first mesh (30 < 48) and stays on the second
            // (30 >= 21). The limits must fall along the chain, since the walk in RenderFrame
            // stops at the first one not undercut.
            finer.Coarse = Build(type, Levels[i].Detail, Levels[i].Suffix);
            finer.CoarseBelowPixels = Levels[i].BelowPixels;
            finer = finer.Coarse;
        }
        return mesh;
    }

    static Mesh Build(PrimitiveType type, Detail d, string suffix) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(d, suffix),
        PrimitiveType.Cylinder => Cylinder(d, suffix),
        PrimitiveType.Cone => Cone(d, suffix),
        PrimitiveType.Capsule => Capsule(d, suffix),
        PrimitiveType.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<ushort> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p); N.Add(n); U.Add(uv);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle, flipping it if needed so it faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The cross product points to the side from which the corners run counter-clockwise in
            // a right-handed view. Swapping two corners reverses it, so callers may pass corners
            // in either order as long as outward is right.
            var n = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c);
        }

        public Mesh Build(string name) => new(name, P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
    }

    static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Axes.Up, -Axes.Up, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product below would be zero and the face
            // would collapse; the top and bottom faces therefore take X instead of up.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Axes.Up;
            var v = Vector3.Cross(n, u);
            // Four new vertices per face, 24 in all: sharing corners would force one normal on
            // three faces and lose the hard edges.
            int s = b.P.Count;
            b.Vertex((n - u - v) * 0.5f, n, new Vector2(0, 0));
            b.Vertex((n + u - v) * 0.5f, n, new Vector2(1, 0));
            b.Vertex((n + u + v) * 0.5f, n, new Vector2(1, 1));
            b.Vertex((n - u + v) * 0.5f, n, new Vector2(0, 1));
            b.Triangle(s, s + 1, s + 2, n);
            b.Triangle(s, s + 2, s + 3, n);
        }
        return b.Build("Cube");
    }

    static Mesh Plane()
    {
        var b = new Builder();
        var up = Axes.Up;
        int a = b.Vertex(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        b.Triangle(a, c, d, up);
        b.Triangle(a, d, e, up);
        return b.Build("Plane");
    }

    static Mesh Sphere(Detail d, string suffix)
    {
        var b = new Builder();
        LatheRound(b, d, 0.5f, Vector3.Zero, 0f, MathF.PI, d.Rings, 0f, 1f);
        return b.Build("Sphere" + suffix);
    }

    static Mesh Capsule(Detail d, string suffix)
    {
        var b = new Builder();
        const float r = 0.25f;
        // Upper half-sphere, straight side, lower half-sphere.
        LatheRound(b, d, r, new Vector3(0, 0.5f - r, 0), 0f, MathF.PI / 2, d.Rings / 2, 0f, 0.25f);
        // Its end rows repeat the half-spheres' equator rows with matching positions and
        // horizontal normals, so the seams shade smoothly although no vertex is shared.
        Side(b, d, r, r, 0.5f - r, -(0.5f - r), 0.25f, 0.75f);
        LatheRound(b, d, r, new Vector3(0, -(0.5f - r), 0), MathF.PI / 2, MathF.PI, d.Rings / 2, 0.75f, 1f);
        return b.Build("Capsule" + suffix);
    }

    static Mesh Cylinder(Detail d, string suffix)
    {
        var b = new Builder();
        Side(b, d, 0.5f, 0.5f, 0.5f, -0.5f, 0f, 1f);
        Cap(b, d, 0.5f, 0.5f, Axes.Up);
        Cap(b, d, 0.5f, -0.5f, -Axes.Up);
        return b.Build("Cylinder" + suffix);
    }

    static Mesh Cone(Detail d, string suffix)
    {
        var b = new Builder();
        // A top radius of 0 puts the whole upper row at the tip, each vertex keeping the slanted
        // normal of its own direction.
        Side(b, d, 0f, 0.5f, 0.5f, -0.5f, 0f, 1f);
        Cap(b, d, 0.5f, -0.5f, -Axes.Up);
        return b.Build("Cone" + suffix);
    }

    /// <summary>A band of a sphere from polar angle a0 to a1 (0 = top).</summary>
    static void LatheRound(Builder b, Detail d, float radius, Vector3 centre, float a0, float a1, int rings, float v0, float v1)
    {
        int start = b.P.Count;
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            float polar = a0 + (a1 - a0) * t;
            // One vertex more than there are segments: the last lies where the first does but has
            // u = 1 instead of 0, so the texture doesn't run backwards across the closing facet.
            for (int s = 0; s <= d.Segments; s++)
            {
                float az = s / (float)d.Segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                b.Vertex(centre + n * radius, n, new Vector2(s / (float)d.Segments, v0 + (v1 - v0) * t));
            }
        }
        Stitch(b, d, start, rings);
    }

    /// <summary>A lathed side from radius rTop at yTop to rBottom at yBottom, normals slanted for cones.</summary>
    static void Side(Builder b, Detail d, float rTop, float rBottom, float yTop, float yBottom, float v0, float v1)
    {
        int start = b.P.Count;
        // Rise of the normal per unit outwards: 0 for a cylinder, (0.5 - 0) / 1 = 0.5 for the
        // cone. yTop must lie above yBottom, as equal heights would divide by zero.
        float slope = (rBottom - rTop) / (yTop - yBottom);
        for (int r = 0; r <= 1; r++)
        {
            float radius = r == 0 ? rTop : rBottom;
            float y = r == 0 ? yTop : yBottom;
            for (int s = 0; s <= d.Segments; s++)
            {
                float az = s / (float)d.Segments * MathF.Tau;
                var radial = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
                var n = Vector3.Normalize(radial + new Vector3(0, slope, 0));
                b.Vertex(radial * radius + new Vector3(0, y, 0), n, new Vector2(s / (float)d.Segments, r == 0 ? v0 : v1));
            }
        }
        Stitch(b, d, start, 1);
    }

    static void Cap(Builder b, Detail d, float radius, float y, Vector3 normal)
    {
        // The cap has its own rim vertices with the flat normal, which keeps the edge against the
        // side hard. Its texture coordinates cut a disc from the image, from (0.5, 0.5) at the
        // centre to (1, 0.5) at angle 0.
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.P.Count;
        for (int s = 0; s <= d.Segments; s++)
        {
            float az = s / (float)d.Segments * MathF.Tau;
            var c = MathF.Cos(az); var sn = MathF.Sin(az);
            b.Vertex(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < d.Segments; s++) b.Triangle(centre, first + s, first + s + 1, normal);
    }

    /// <summary>Joins rows of Segments + 1 vertices into quads facing along their normals.</summary>
    static void Stitch(Builder b, Detail d, int start, int rows)
    {
        int stride = d.Segments + 1;
        for (int r = 0; r < rows; r++)
        for (int s = 0; s < d.Segments; s++)
        {
            // a and a + 1 lie on one row, c and c + 1 beneath them on the next. With 16 segments
            // the stride is 17, so from start 0, row 1, step 2 gives a = 19 and c = 36.
            int a = start + r * stride + s, c = a + stride;
            var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
            // Degenerate triangles at the poles are skipped.
            if ((b.P[a] - b.P[a + 1]).LengthSquared() > 1e-12f) b.Triangle(a, a + 1, c, outward);
            // The lower pole needs a tolerance, not a test for equality: the sine of a float pi is
            // about -9e-8, so its vertices differ by a hair.
            if ((b.P[c] - b.P[c + 1]).LengthSquared() > 1e-12f) b.Triangle(a + 1, c + 1, c, outward);
        }
    }
}
