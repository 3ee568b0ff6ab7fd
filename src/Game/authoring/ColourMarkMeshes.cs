using System.Numerics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// Flat meshes of the colour marks, laid on a top face: <c>size</c> wide, at height <c>y</c> of the
/// object they sit on, the outline's y along +z so that a mark reads upright from the opening view.
/// Both faces are kept, so a mark shows whatever way its stack is turned.
/// </summary>
public static class ColourMarkMeshes
{
    static readonly Dictionary<(ColourMarkShape, float, float), Mesh> cache = new();
    static readonly object gate = new();

    public static Mesh For(ColourMarkShape shape, float size, float y)
    {
        lock (gate)
        {
            if (!cache.TryGetValue((shape, size, y), out var mesh))
            {
                mesh = Build(shape, size, y);
                cache[(shape, size, y)] = mesh;
            }
            return mesh;
        }
    }

    static Mesh Build(ColourMarkShape shape, float size, float y)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        foreach (var polygon in ColourMarkOutlines.Of(shape))
        {
            foreach (var face in new[] { 1f, -1f })
            {
                int first = positions.Count;
                foreach (var p in polygon)
                {
                    positions.Add(new Vector3(p.X * size, y, p.Y * size));
                    normals.Add(new Vector3(0f, face, 0f));
                    uvs.Add(p + new Vector2(0.5f));
                }
                for (int i = 1; i + 1 < polygon.Length; i++)
                {
                    // Seen from above, x right and z away turn the outline's counter-clockwise order the other way round.
                    if (face > 0f) { indices.Add((ushort)first); indices.Add((ushort)(first + i + 1)); indices.Add((ushort)(first + i)); }
                    else { indices.Add((ushort)first); indices.Add((ushort)(first + i)); indices.Add((ushort)(first + i + 1)); }
                }
            }
        }
        return new Mesh($"Mark {shape}", positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }
}
