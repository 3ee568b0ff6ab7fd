using System.Numerics;
using System.Runtime.InteropServices;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// The resting renderers of one square patch of the world that share a kind of light (lit or unlit): opaque,
/// untextured copies that kept their place, mesh and colour for a while. A drawer bakes them into one mesh
/// and bakes again only when <see cref="Version"/> moves on: something joined, left or changed. Gathered
/// afresh each frame and compared with what was kept, so nothing that changed can be missed.
/// </summary>
public sealed class RestingChunk
{
    MeshInstance[] instances = new MeshInstance[16], fresh = new MeshInstance[16];
    Mesh[] meshes = new Mesh[16], freshMeshes = new Mesh[16];
    int[] orders = new int[16], freshOrders = new int[16];
    int freshCount;
    Vector3 low, high;

    internal RestingChunk(int x, int z, bool unlit) { X = x; Z = z; Unlit = unlit; }

    /// <summary>The patch's place on the grid of patches.</summary>
    public int X { get; }
    public int Z { get; }
    public bool Unlit { get; }

    /// <summary>Moves on whenever what the chunk holds changed; the first content is version 1.</summary>
    public int Version { get; private set; }

    /// <summary>The copies as kept, <see cref="Count"/> of them, the mesh of each and its batch's place in the frame's order (<see cref="MeshBatch.Order"/>).</summary>
    public MeshInstance[] Instances => instances;
    public Mesh[] Meshes => meshes;
    public int[] Orders => orders;
    public int Count { get; private set; }

    /// <summary>A sphere round every member's own.</summary>
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }

    internal void Begin()
    {
        freshCount = 0;
        low = new Vector3(float.MaxValue);
        high = new Vector3(float.MinValue);
    }

    internal void Add(Mesh mesh, int order, in MeshInstance instance, Vector3 centre, float radius)
    {
        if (freshCount == fresh.Length)
        {
            Array.Resize(ref fresh, fresh.Length * 2);
            Array.Resize(ref freshMeshes, freshMeshes.Length * 2);
            Array.Resize(ref freshOrders, freshOrders.Length * 2);
        }
        fresh[freshCount] = instance;
        freshOrders[freshCount] = order;
        freshMeshes[freshCount++] = mesh;
        low = Vector3.Min(low, centre - new Vector3(radius));
        high = Vector3.Max(high, centre + new Vector3(radius));
    }

    /// <summary>Keeps this frame's gathering if it differs from the kept one; true when the chunk has anything to draw.</summary>
    internal bool Finish()
    {
        if (freshCount > 0)
        {
            Centre = (low + high) * 0.5f;
            Radius = (high - low).Length() * 0.5f;
        }
        if (freshCount == Count && SameMeshes() &&
            MemoryMarshal.AsBytes(fresh.AsSpan(0, freshCount)).SequenceEqual(MemoryMarshal.AsBytes(instances.AsSpan(0, Count))))
            return Count > 0;
        (instances, fresh) = (fresh, instances);
        (meshes, freshMeshes) = (freshMeshes, meshes);
        (orders, freshOrders) = (freshOrders, orders);
        Count = freshCount;
        Version++;
        return Count > 0;
    }

    bool SameMeshes()
    {
        for (int i = 0; i < freshCount; i++)
            if (!ReferenceEquals(freshMeshes[i], meshes[i])) return false;
        return true;
    }
}
