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
}
