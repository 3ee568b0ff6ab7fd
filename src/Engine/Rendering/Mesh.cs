using System.Numerics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>The built-in shapes. Each fits the unit box centred on its origin unless noted.</summary>
public enum PrimitiveType
{
    /// <summary>1 x 1 x 1.</summary>
    Cube,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1, axis along y.</summary>
    Cylinder,
    /// <summary>Base diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,
    /// <summary>Diameter 0.5, height 1, axis along y.</summary>
    Capsule,
    /// <summary>1 x 1 in the x-z plane at y = 0, facing +y.</summary>
    Plane,
}

/// <summary>
/// Triangle geometry on the CPU: positions, normals, texture coordinates and 16-bit indices, wound
/// counter-clockwise seen from outside. The host uploads a mesh once, keyed by <see cref="Id"/>.
/// </summary>
public sealed class Mesh
{
    static int nextId;
    static readonly Mesh?[] primitives = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    static readonly object gate = new();

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count must be a multiple of 3.");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is past the last vertex.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public int Id { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int VertexCount => Positions.Length;

    /// <summary>
    /// A version with fewer facets for when the shape is small on screen; null when there is none. It may
    /// have a coarser one of its own, for smaller still.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>Below this many pixels across on screen (its bounding sphere's diameter) <see cref="Coarse"/> is drawn instead.</summary>
    public float CoarseBelowPixels { get; set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The shared built-in mesh of a shape; made once per process.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (gate) return primitives[(int)type] ??= MeshShapes.Build(type);
    }

    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Sphere => Get(PrimitiveType.Sphere);
    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);
    public static Mesh Cone => Get(PrimitiveType.Cone);
    public static Mesh Capsule => Get(PrimitiveType.Capsule);
    public static Mesh Plane => Get(PrimitiveType.Plane);

    public override string ToString() => Name;
}
