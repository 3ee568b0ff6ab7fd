using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// What the frame gatherer keeps of one renderer between frames: its world matrix and bounding sphere, made
/// again only when its transform (or a parent) moved or its mesh changed; the level-of-detail group nearest
/// above it, looked up again only when the hierarchy above it changed; and the batch it last went into.
/// </summary>
internal struct PlacedRenderer
{
    public Transform transform;
    /// <summary>The transform's change count when placed; placed at all once <see cref="mesh"/> is set.</summary>
    public long changeCount;
    /// <summary>The mesh the bounding sphere was made for.</summary>
    public Mesh? mesh;
    /// <summary>The world matrix with the normal scale in its spare column (see <see cref="MeshInstance.model"/>).</summary>
    public Matrix4x4 model;
    public Vector3 centre;
    public float radius;

    public bool groupKnown;
    public int hierarchyVersion;
    public LodGroup? group;
    /// <summary>The transform's parent when the group was looked up: only a hint of what to load ahead.</summary>
    public Transform? parent;

    public MeshBatch? batch;
}
