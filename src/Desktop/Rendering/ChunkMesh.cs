using System.Numerics;
using MosaicCrew.Engine.Rendering;
using Raylib_cs;
using EngineMesh = MosaicCrew.Engine.Rendering.Mesh;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// A chunk of resting copies baked into plain meshes in world space, a colour on every vertex: the software
/// driver then reads no copy data per vertex and draws no instances. One part per batch the copies would
/// have gone into, so the parts can be drawn in the batches' order and surfaces that meet at equal depth
/// come out as they did; more where a part outgrows 16-bit indices. Baked again only when the chunk's
/// version moves on, into kept buffers.
/// </summary>
internal sealed unsafe class ChunkMesh : IDisposable
{
    /// <summary>Position, normal (as the copies' program has it just before normalising), colour.</summary>
    const int FloatsPerVertex = 10;
    const int GlFloat = 0x1406;
    const int MaxVertices = ushort.MaxValue + 1;

    struct Part
    {
        public uint vao, vertexBuffer, indexBuffer;
        public int indexCount;
        /// <summary>The program variant, as <see cref="SceneRenderer"/> numbers them.</summary>
        public int variant;
        /// <summary>The batch order of its copies (<see cref="MeshBatch.Order"/>).</summary>
        public int order;
    }

    long[] sortKeys = new long[64];

    Part[] parts = new Part[2];
    float[] vertices = new float[FloatsPerVertex * 1024];
    ushort[] indices = new ushort[2048];
    int vertexCount, indexCount;

    /// <summary>The chunk's version this was baked from; -1 before the first bake.</summary>
    public int Version { get; private set; } = -1;
    public int PartCount { get; private set; }
    public long Triangles { get; private set; }

    public int Variant(int part) => parts[part].variant;
    public int Order(int part) => parts[part].order;

    /// <summary>Bakes the chunk's copies, with each mesh's welded vertices from <paramref name="gpu"/>.</summary>
    public void Bake(RestingChunk chunk, Func<EngineMesh, GpuMesh> gpu)
    {
        Release();
        Triangles = 0;
        int count = chunk.Count;
        // By batch order, and within one in the order the copies came: the order the batches draw them in.
        Grow(ref sortKeys, count);
        var orders = chunk.Orders;
        for (int i = 0; i < count; i++) sortKeys[i] = (long)orders[i] << 32 | (uint)i;
        Array.Sort(sortKeys, 0, count);
        var instances = chunk.Instances;
        var meshes = chunk.Meshes;
        int order = -1, variant = 0;
        vertexCount = indexCount = 0;
        for (int k = 0; k < count; k++)
        {
            int i = (int)(sortKeys[k] & 0xffffffff);
            var source = gpu(meshes[i]).Source;
            if (orders[i] != order || vertexCount + source.VertexCount > MaxVertices)
            {
                Upload(variant, order);
                order = orders[i];
                variant = chunk.Unlit ? 1 : source.Flat ? 4 : 0;
            }
            Append(source, instances[i]);
        }
        Upload(variant, order);
        Version = chunk.Version;
    }

    void Append(in WeldedMesh source, in MeshInstance instance)
    {
        int n = source.VertexCount;
        Grow(ref vertices, (vertexCount + n) * FloatsPerVertex);
        Grow(ref indices, indexCount + source.Indices.Length);
        ref readonly var m = ref instance.model;
        var c = instance.color;
        var normalScale = new Vector3(m.M14, m.M24, m.M34);
        int at = vertexCount * FloatsPerVertex;
        for (int i = 0; i < n; i++)
        {
            // The same sums in the same order as the copies' program, so the baked corners land where the copies' did.
            var p = source.Positions[i];
            var q = source.Normals[i] * normalScale;
            vertices[at++] = m.M11 * p.X + m.M21 * p.Y + m.M31 * p.Z + m.M41;
            vertices[at++] = m.M12 * p.X + m.M22 * p.Y + m.M32 * p.Z + m.M42;
            vertices[at++] = m.M13 * p.X + m.M23 * p.Y + m.M33 * p.Z + m.M43;
            vertices[at++] = m.M11 * q.X + m.M21 * q.Y + m.M31 * q.Z;
            vertices[at++] = m.M12 * q.X + m.M22 * q.Y + m.M32 * q.Z;
            vertices[at++] = m.M13 * q.X + m.M23 * q.Y + m.M33 * q.Z;
            vertices[at++] = c.r; vertices[at++] = c.g; vertices[at++] = c.b; vertices[at++] = c.a;
        }
        var ix = source.Indices;
        for (int i = 0; i < ix.Length; i++) indices[indexCount + i] = (ushort)(ix[i] + vertexCount);
        indexCount += ix.Length;
        vertexCount += n;
    }

    void Upload(int variant, int order)
    {
        if (indexCount == 0) return;
        if (PartCount == parts.Length) Array.Resize(ref parts, parts.Length * 2);
        ref var part = ref parts[PartCount++];
        part.variant = variant;
        part.order = order;
        part.indexCount = indexCount;
        part.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(part.vao);
        fixed (float* v = vertices)
            part.vertexBuffer = Rlgl.LoadVertexBuffer(v, vertexCount * FloatsPerVertex * sizeof(float), false);
        const int stride = FloatsPerVertex * sizeof(float);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* ix = indices)
            part.indexBuffer = Rlgl.LoadVertexBufferElement(ix, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Triangles += indexCount / 3;
        vertexCount = indexCount = 0;
    }

    /// <summary>Draws one part with its program already bound.</summary>
    public void Draw(int part)
    {
        Rlgl.EnableVertexArray(parts[part].vao);
        Rlgl.DrawVertexArrayElements(0, parts[part].indexCount, null);
        Rlgl.DisableVertexArray();
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref array, size);
    }

    void Release()
    {
        for (int i = 0; i < PartCount; i++)
        {
            Rlgl.UnloadVertexArray(parts[i].vao);
            Rlgl.UnloadVertexBuffer(parts[i].vertexBuffer);
            Rlgl.UnloadVertexBuffer(parts[i].indexBuffer);
            parts[i] = default;
        }
        PartCount = 0;
    }

    public void Dispose() => Release();
}
