using MosaicCrew.Engine.Rendering;
using Raylib_cs;
using EngineMesh = MosaicCrew.Engine.Rendering.Mesh;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// An engine mesh on the GPU, laid out <see cref="CopiesPerRow"/> times one after another, with a float
/// texture of its copies' data (model matrix, colour, texture transform: six texels a copy, a row of copies
/// per instance): one upload and two draws per batch, no allocation per frame. A software driver pays a
/// fixed price for every instance it draws, whatever the mesh, so each instance draws a whole row of copies
/// and only the last, short row is drawn alone. Its vertices are welded (see <see cref="VertexWelder"/>);
/// a flat one is drawn with the flat-lit program.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>The texture unit the copies' data is read from (unit 0 is the surface's texture).</summary>
    public const int CopiesUnit = 1;
    public const int TexelsPerCopy = 6;
    /// <summary>Most copies a row: past this the instances saved are few next to the vertices shaded.</summary>
    public const int MaxCopiesPerRow = 16;
    const PixelFormat CopyFormat = PixelFormat.UncompressedR32G32B32A32;

    Raylib_cs.Mesh mesh;
    uint copies;
    int rowCapacity;

    public GpuMesh(EngineMesh engineMesh, bool textured)
    {
        var source = VertexWelder.Weld(engineMesh, textured);
        Flat = source.Flat;
        int n = source.VertexCount;
        CopiesPerRow = CopiesFor(n);
        int k = CopiesPerRow;
        mesh = new Raylib_cs.Mesh(n * k, source.Indices.Length / 3 * k);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<float>();
        var normals = mesh.NormalsAs<float>();
        var uvs = mesh.TexCoordsAs<float>();
        var indices = mesh.IndicesAs<ushort>();
        for (int c = 0; c < k; c++)
        {
            for (int i = 0; i < n; i++)
            {
                int v = c * n + i;
                var p = source.Positions[i]; var nn = source.Normals[i]; var t = source.Uvs[i];
                vertices[v * 3] = p.X; vertices[v * 3 + 1] = p.Y; vertices[v * 3 + 2] = p.Z;
                normals[v * 3] = nn.X; normals[v * 3 + 1] = nn.Y; normals[v * 3 + 2] = nn.Z;
                uvs[v * 2] = t.X; uvs[v * 2 + 1] = t.Y;
            }
            for (int i = 0; i < source.Indices.Length; i++)
                indices[c * source.Indices.Length + i] = (ushort)(source.Indices[i] + c * n);
        }
        Raylib.UploadMesh(ref mesh, false);
        IndexCount = source.Indices.Length;
        VertexCount = n;
        EnsureRows(16);
    }

    /// <summary>Indices of one copy.</summary>
    public int IndexCount { get; }
    /// <summary>Vertices of one copy.</summary>
    public int VertexCount { get; }
    /// <summary>Copies one instance draws.</summary>
    public int CopiesPerRow { get; }

    /// <summary>Every triangle's light is read from its last corner: draw with a flat-lit program.</summary>
    public bool Flat { get; }

    /// <summary>As many copies a row as fit 16-bit indices, up to <see cref="MaxCopiesPerRow"/>.</summary>
    public static int CopiesFor(int vertices)
    {
        int k = MaxCopiesPerRow;
        while (k > 1 && k * vertices > ushort.MaxValue + 1) k /= 2;
        return k;
    }

    void EnsureRows(int rows)
    {
        if (rows <= rowCapacity) return;
        int size = Math.Max(16, rowCapacity);
        while (size < rows) size *= 2;
        // Loading binds the texture to the active unit: keep the surface's unit out of it.
        Rlgl.ActiveTextureSlot(CopiesUnit);
        if (copies != 0) Rlgl.UnloadTexture(copies);
        copies = Rlgl.LoadTexture(null, CopiesPerRow * TexelsPerCopy, size, CopyFormat, 1);
        Rlgl.ActiveTextureSlot(0);
        rowCapacity = size;
    }

    /// <summary>Draws <paramref name="count"/> copies with the program already bound, its copy uniforms at <paramref name="slots"/>.</summary>
    public void Draw(MeshInstance[] instances, int count, in CopySlots slots)
    {
        if (count <= 0) return;
        int k = CopiesPerRow;
        int rows = count / k, rest = count - rows * k;
        EnsureRows(rows + 1);
        // Updating binds the texture to the active unit, which is where it is read from.
        Rlgl.ActiveTextureSlot(CopiesUnit);
        fixed (MeshInstance* data = instances)
        {
            if (rows > 0) Rlgl.UpdateTexture(copies, 0, 0, k * TexelsPerCopy, rows, CopyFormat, data);
            if (rest > 0) Rlgl.UpdateTexture(copies, 0, rows, rest * TexelsPerCopy, 1, CopyFormat, data + rows * k);
        }
        Rlgl.EnableTexture(copies);
        Rlgl.ActiveTextureSlot(0);
        float perVertex = 1f / VertexCount;
        Rlgl.SetUniform(slots.copyPerVertex, &perVertex, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        int first = 0;
        if (rows > 0)
        {
            Rlgl.SetUniform(slots.firstRow, &first, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount * k, null, rows);
        }
        if (rest > 0)
        {
            first = rows;
            Rlgl.SetUniform(slots.firstRow, &first, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DrawVertexArrayElements(0, IndexCount * rest, null);
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (copies != 0) Rlgl.UnloadTexture(copies);
        copies = 0;
        Raylib.UnloadMesh(mesh);
    }
}

/// <summary>Where a mesh program takes its copies: the uniforms of the first row drawn and of the copy's size.</summary>
internal readonly struct CopySlots
{
    public readonly int firstRow, copyPerVertex;

    CopySlots(int firstRow, int copyPerVertex) { this.firstRow = firstRow; this.copyPerVertex = copyPerVertex; }

    /// <summary>Finds the uniforms and points the program's copy texture at <see cref="GpuMesh.CopiesUnit"/>.</summary>
    public static unsafe CopySlots Of(Shader shader)
    {
        int unit = GpuMesh.CopiesUnit;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniform(ShaderProgram.Uniform(shader, "copies"), &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.DisableShader();
        return new CopySlots(ShaderProgram.Uniform(shader, "firstRow"), ShaderProgram.Uniform(shader, "copyPerVertex"));
    }
}
