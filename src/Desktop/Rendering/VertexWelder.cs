using System.Numerics;
using EngineMesh = MosaicCrew.Engine.Rendering.Mesh;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// A mesh's vertices as uploaded: shared wherever a corner can be. The software rasteriser shades every
/// distinct vertex of every instance, so a box drawn with one vertex per corner of each face pays three
/// times over. Where every triangle is flat (its three normals alike), a corner takes the face's light
/// from the triangle's last vertex (the one a flat varying reads), so a box needs little more than its
/// corners; elsewhere only exact copies (same place and normal, and texture coordinate when textured) merge.
/// </summary>
internal readonly record struct WeldedMesh(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices, bool Flat)
{
    public int VertexCount => Positions.Length;
}

internal static class VertexWelder
{
    public static WeldedMesh Weld(EngineMesh mesh, bool textured)
    {
        if (!textured && IsFlat(mesh)) return WeldFlat(mesh);
        return WeldExact(mesh, textured);
    }

    /// <summary>True when each triangle's three normals are alike: its light is the same at every corner.</summary>
    public static bool IsFlat(EngineMesh mesh)
    {
        var n = mesh.Normals;
        var ix = mesh.Indices;
        if (ix.Length == 0) return false;
        for (int t = 0; t < ix.Length; t += 3)
        {
            var a = n[ix[t]];
            if (!Near(a, n[ix[t + 1]]) || !Near(a, n[ix[t + 2]])) return false;
        }
        return true;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    /// <summary>A point rounded to a ten-thousandth: the lathed shapes' seams meet only to within rounding.</summary>
    readonly record struct Place(int X, int Y, int Z)
    {
        public static Place Of(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
        static int Round(float f) => (int)MathF.Round(f * 1e4f);
    }

    static WeldedMesh WeldExact(EngineMesh mesh, bool textured)
    {
        var map = new Dictionary<(Place, Place, Place), ushort>();
        var p = new List<Vector3>(); var n = new List<Vector3>(); var u = new List<Vector2>();
        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int v = mesh.Indices[i];
            var uv = textured ? mesh.Uvs[v] : Vector2.Zero;
            var key = (Place.Of(mesh.Positions[v]), Place.Of(mesh.Normals[v]), Place.Of(new Vector3(uv, 0f)));
            if (!map.TryGetValue(key, out var at))
            {
                at = (ushort)p.Count;
                map.Add(key, at);
                p.Add(mesh.Positions[v]); n.Add(mesh.Normals[v]); u.Add(mesh.Uvs[v]);
            }
            indices[i] = at;
        }
        return new WeldedMesh(p.ToArray(), n.ToArray(), u.ToArray(), indices, false);
    }

    /// <summary>
    /// One vertex per place to begin with, its normal not yet given. Each triangle is turned (its winding kept)
    /// so that its last corner carries its normal: a corner already carrying it, else one not yet given a
    /// normal, else a new vertex at its place. Its other corners take any vertex at theirs.
    /// </summary>
    static WeldedMesh WeldFlat(EngineMesh mesh)
    {
        var byPlace = new Dictionary<Place, List<int>>();
        var p = new List<Vector3>(); var n = new List<Vector3>(); var given = new List<bool>();
        foreach (var at in mesh.Positions)
            if (!byPlace.ContainsKey(Place.Of(at)))
            {
                byPlace.Add(Place.Of(at), new List<int> { p.Count });
                p.Add(at); n.Add(Vector3.Zero); given.Add(false);
            }
        var ix = mesh.Indices;
        var indices = new ushort[ix.Length];
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t < ix.Length; t += 3)
        {
            var normal = mesh.Normals[ix[t]];
            int lead = -1, leadVertex = -1, rank = 3;
            for (int k = 0; k < 3 && rank > 0; k++)
                foreach (var v in byPlace[Place.Of(mesh.Positions[ix[t + k]])])
                {
                    int r = given[v] ? (Near(n[v], normal) ? 0 : 3) : 1;
                    if (r < rank) { rank = r; lead = k; leadVertex = v; }
                }
            if (rank == 3)
            {
                lead = 0;
                leadVertex = p.Count;
                p.Add(mesh.Positions[ix[t]]); n.Add(normal); given.Add(true);
                byPlace[Place.Of(mesh.Positions[ix[t]])].Add(leadVertex);
            }
            n[leadVertex] = normal;
            given[leadVertex] = true;
            for (int k = 0; k < 3; k++) corner[k] = k == lead ? leadVertex : byPlace[Place.Of(mesh.Positions[ix[t + k]])][0];
            // Rotating a triangle's corners keeps its winding.
            for (int k = 0; k < 3; k++) indices[t + k] = (ushort)corner[(lead + 1 + k) % 3];
        }
        // A place that leads no triangle: no face reads its normal.
        for (int v = 0; v < p.Count; v++)
            if (!given[v]) n[v] = MosaicCrew.Engine.Mathematics.Axes.Up;
        return new WeldedMesh(p.ToArray(), n.ToArray(), new Vector2[p.Count], indices, true);
    }
}
