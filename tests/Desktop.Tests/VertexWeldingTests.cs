using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Desktop.Tests;

public sealed class VertexWeldingTests
{
    public static TheoryData<string, bool, int> Meshes() => new()
    {
        // Mesh, textured, the vertices it is uploaded with (the sphere's poles and seam are one vertex untextured;
        // textured, only the poles' unused copies go).
        { "cube", false, 8 },
        { "slab", false, 12 },
        { "capsule tiny", false, 10 },
        { "sphere", false, 1 + 9 * 16 + 1 },
        { "cube", true, 24 },
        { "sphere", true, 11 * 17 - 2 },
    };

    static Mesh Named(string name) => name switch
    {
        "cube" => Mesh.Cube,
        "slab" => BoardMeshes.Bevelled("slab", Vector3.Zero, new Vector3(1f, 0.5f, 1f), 0.06f, 0.03f, backSide: false),
        "capsule tiny" => Coarsest(Mesh.Capsule),
        _ => Mesh.Sphere,
    };

    static Mesh Coarsest(Mesh m)
    {
        while (m.Coarse != null) m = m.Coarse;
        return m;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Welded_meshes_draw_the_same_triangles_lit_the_same_with_fewer_vertices(string name, bool textured, int vertices)
    {
        var source = Named(name);
        var w = VertexWelder.Weld(source, textured);
        Assert.Equal(vertices, w.VertexCount);
        Assert.Equal(!textured && name is "cube" or "slab", w.Flat);
        Assert.Equal(source.Indices.Length, w.Indices.Length);
        for (int t = 0; t < source.Indices.Length; t += 3)
        {
            // The same corners in the same turn (wound the same way), perhaps starting at another one.
            int shift = Enumerable.Range(0, 3).FirstOrDefault(s => Enumerable.Range(0, 3).All(k =>
                Vector3.Distance(source.Positions[source.Indices[t + k]], w.Positions[w.Indices[t + (k + s) % 3]]) < 1e-4f), -1);
            Assert.True(shift >= 0, $"{source.Name}: triangle {t / 3} changed");
            if (w.Flat)
                // The last corner carries the light for the whole triangle.
                Assert.True(Vector3.Distance(source.Normals[source.Indices[t]], w.Normals[w.Indices[t + 2]]) < 1e-4f, $"{source.Name}: triangle {t / 3} lit by another face");
            else
                for (int k = 0; k < 3; k++)
                {
                    int from = source.Indices[t + k], to = w.Indices[t + (k + shift) % 3];
                    Assert.True(Vector3.Distance(source.Normals[from], w.Normals[to]) < 1e-4f, $"{source.Name}: corner {k} of triangle {t / 3} turned its normal");
                    if (textured) Assert.Equal(source.Uvs[from], w.Uvs[to]);
                }
        }
    }
}
