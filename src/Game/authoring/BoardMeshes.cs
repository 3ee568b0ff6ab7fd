using System.Numerics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>
/// Box meshes with their offset and size baked in, so tiles and pieces draw from their own object: a board
/// of thousands of tiles and pieces then needs no child objects for its looks.
/// </summary>
public static class BoardMeshes
{
    /// <summary>One or more axis-aligned boxes as one mesh, each given by its centre and size.</summary>
    public static Mesh Boxes(string name, params (Vector3 center, Vector3 size)[] boxes)
    {
        var cube = Mesh.Cube;
        int n = cube.VertexCount;
        var positions = new Vector3[n * boxes.Length];
        var normals = new Vector3[n * boxes.Length];
        var uvs = new Vector2[n * boxes.Length];
        var indices = new ushort[cube.Indices.Length * boxes.Length];
        for (int b = 0; b < boxes.Length; b++)
        {
            var (center, size) = boxes[b];
            for (int i = 0; i < n; i++)
            {
                positions[b * n + i] = cube.Positions[i] * size + center;
                normals[b * n + i] = cube.Normals[i];
                uvs[b * n + i] = cube.Uvs[i];
            }
            for (int i = 0; i < cube.Indices.Length; i++)
                indices[b * cube.Indices.Length + i] = (ushort)(cube.Indices[i] + b * n);
        }
        return new Mesh(name, positions, normals, uvs, indices);
    }

    /// <summary>
    /// A box of <paramref name="size"/> round <paramref name="center"/> without the faces whose outward normals
    /// are listed: for a thing that never turns, the faces the board's camera can never see. That camera
    /// always looks down and along +z (see <see cref="CameraFit"/>: tilted 28 to 40 degrees down, 20 either
    /// side of that, never turned), so a bottom resting on something and an upright face towards +z always
    /// face away from it; they would still cost their triangles before being culled.
    /// </summary>
    public static Mesh OpenBox(string name, Vector3 center, Vector3 size, params Vector3[] leftOut)
    {
        var cube = Mesh.Cube;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        // The cube's faces are four corners and two triangles each.
        for (int face = 0; face < cube.VertexCount / 4; face++)
        {
            var normal = cube.Normals[face * 4];
            if (Array.Exists(leftOut, n => Vector3.Dot(n, normal) > 0.99f)) continue;
            int at = positions.Count;
            for (int i = face * 4; i < face * 4 + 4; i++)
            {
                positions.Add(cube.Positions[i] * size + center);
                normals.Add(normal);
                uvs.Add(cube.Uvs[i]);
            }
            for (int i = face * 6; i < face * 6 + 6; i++) indices.Add((ushort)(cube.Indices[i] - face * 4 + at));
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// A box whose top edges are chamfered (<paramref name="inset"/> in from each side, <paramref name="drop"/>
    /// down): the slanted rims catch the light apart from the top, which is what makes a slab read as a
    /// glazed tile. No bottom face (never seen); without <paramref name="backSide"/> no upright face towards
    /// +z either, for a slab that never turns (see <see cref="OpenBox"/>).
    /// </summary>
    public static Mesh Bevelled(string name, Vector3 center, Vector3 size, float inset, float drop, bool backSide = true)
    {
        var h = size * 0.5f;
        float x0 = center.X - h.X, x1 = center.X + h.X, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        float y0 = center.Y - h.Y, y1 = center.Y + h.Y, yr = y1 - drop;
        float ix0 = x0 + inset, ix1 = x1 - inset, iz0 = z0 + inset, iz1 = z1 - inset;
        var quads = new List<(Vector3 a, Vector3 b, Vector3 c, Vector3 d)>
        {
            (new(ix0, y1, iz0), new(ix1, y1, iz0), new(ix1, y1, iz1), new(ix0, y1, iz1)),
            // Chamfers: outer rim at yr up to the inset top.
            (new(x0, yr, z0), new(x1, yr, z0), new(ix1, y1, iz0), new(ix0, y1, iz0)),
            (new(x1, yr, z1), new(x0, yr, z1), new(ix0, y1, iz1), new(ix1, y1, iz1)),
            (new(x0, yr, z1), new(x0, yr, z0), new(ix0, y1, iz0), new(ix0, y1, iz1)),
            (new(x1, yr, z0), new(x1, yr, z1), new(ix1, y1, iz1), new(ix1, y1, iz0)),
            // Sides.
            (new(x0, y0, z0), new(x1, y0, z0), new(x1, yr, z0), new(x0, yr, z0)),
            (new(x0, y0, z1), new(x0, y0, z0), new(x0, yr, z0), new(x0, yr, z1)),
            (new(x1, y0, z0), new(x1, y0, z1), new(x1, yr, z1), new(x1, yr, z0)),
        };
        if (backSide) quads.Add((new(x1, y0, z1), new(x0, y0, z1), new(x0, yr, z1), new(x1, yr, z1)));
        var positions = new Vector3[quads.Count * 4];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var indices = new ushort[quads.Count * 6];
        for (int q = 0; q < quads.Count; q++)
        {
            var (a, b, c, d) = quads[q];
            // Outward: away from the box's centre (a quad's own centre lies outside it on every face).
            var mid = (a + b + c + d) * 0.25f;
            var n = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            if (Vector3.Dot(n, mid - center) < 0f) n = -n;
            int v = q * 4;
            positions[v] = a; positions[v + 1] = b; positions[v + 2] = c; positions[v + 3] = d;
            for (int k = 0; k < 4; k++) normals[v + k] = n;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(1, 1); uvs[v + 3] = new Vector2(0, 1);
            // Counter-clockwise seen from outside, like the built-in shapes.
            bool ccw = Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0f;
            ushort i0 = (ushort)v, i1 = (ushort)(v + 1), i2 = (ushort)(v + 2), i3 = (ushort)(v + 3);
            if (ccw) { indices[q * 6] = i0; indices[q * 6 + 1] = i1; indices[q * 6 + 2] = i2; indices[q * 6 + 3] = i0; indices[q * 6 + 4] = i2; indices[q * 6 + 5] = i3; }
            else { indices[q * 6] = i0; indices[q * 6 + 1] = i2; indices[q * 6 + 2] = i1; indices[q * 6 + 3] = i0; indices[q * 6 + 4] = i3; indices[q * 6 + 5] = i2; }
        }
        return new Mesh(name, positions, normals, uvs, indices);
    }
}
