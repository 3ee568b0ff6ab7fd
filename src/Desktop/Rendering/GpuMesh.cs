using System.Runtime.InteropServices;
using MosaicCrew.Engine.Rendering;
using Raylib_cs;
using EngineMesh = MosaicCrew.Engine.Rendering.Mesh;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// An engine mesh on the GPU with a persistent instance buffer (model matrix, colour, texture transform per
/// instance): one upload and one instanced draw per batch, no allocation per frame. Its vertices are welded
/// (see <see cref="VertexWelder"/>); a flat one is drawn with the flat-lit program.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const uint ModelLocation = 10;
    public const uint ColorLocation = 14;
    public const uint UvLocation = 15;
    static readonly int Stride = sizeof(MeshInstance);

    Raylib_cs.Mesh mesh;
    uint instanceVbo;
    int capacity;

    public GpuMesh(EngineMesh engineMesh, bool textured)
    {
        var source = VertexWelder.Weld(engineMesh, textured);
        Flat = source.Flat;
        int n = source.VertexCount;
        mesh = new Raylib_cs.Mesh(n, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        var uvs = mesh.TexCoordsAs<float>();
        for (int i = 0; i < n; i++)
        {
            var p = source.Positions[i]; var nn = source.Normals[i]; var t = source.Uvs[i];
            vertices[i * 3] = p.X; vertices[i * 3 + 1] = p.Y; vertices[i * 3 + 2] = p.Z;
            normals[i * 3] = nn.X; normals[i * 3 + 1] = nn.Y; normals[i * 3 + 2] = nn.Z;
            uvs[i * 2] = t.X; uvs[i * 2 + 1] = t.Y;
        }
        source.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        IndexCount = source.Indices.Length;
        VertexCount = n;
        EnsureCapacity(64);
    }

    public int IndexCount { get; }
    public int VertexCount { get; }

    /// <summary>Every triangle's light is read from its last corner: draw with a flat-lit program.</summary>
    public bool Flat { get; }

    void EnsureCapacity(int count)
    {
        if (count <= capacity) return;
        int size = Math.Max(64, capacity);
        while (size < count) size *= 2;
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = Rlgl.LoadVertexBuffer(null, size * Stride, true);
        for (uint c = 0; c < 4; c++) Attribute(ModelLocation + c, (int)(c * 16));
        Attribute(ColorLocation, 64);
        Attribute(UvLocation, 80);
        Rlgl.DisableVertexArray();
        capacity = size;
    }

    static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Draws <paramref name="count"/> instances with the shader already bound.</summary>
    public void Draw(MeshInstance[] instances, int count)
    {
        if (count <= 0) return;
        EnsureCapacity(count);
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (MeshInstance* data = instances)
            Rlgl.UpdateVertexBuffer(instanceVbo, data, count * Stride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = 0;
        Raylib.UnloadMesh(mesh);
    }
}
