using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// The frame gatherer's view of one level-of-detail group: the group enclosing it (looked up again only when
/// the hierarchy above it changed) and, for one gathering, the group whose level rules the parts under it.
/// </summary>
internal struct GroupRule
{
    public Transform? transform;
    public bool outerKnown;
    public int hierarchyVersion;
    public LodGroup? outer;

    /// <summary>The gathering these were worked out for.</summary>
    public long stamp;
    /// <summary>This group, or an enclosing one standing in for everything under it.</summary>
    public LodGroup? ruler;
    public int level;
    /// <summary>This group's <see cref="LodGroup.LevelCount"/> in that gathering.</summary>
    public int levelCount;

    /// <summary>The level this group last chose for itself (an enclosing group may have ruled since).</summary>
    public int ownLevel;
    /// <summary>
    /// What <see cref="ownLevel"/> was chosen from: its transform's change
    /// count, its switch heights, its level count, the camera's place and its field of view's scale.
    /// </summary>
    public bool levelKnown;
    public long levelChange;
    public float[]? levelHeights;
    public int levelCountSeen;
    public System.Numerics.Vector3 levelCamera;
    public float levelLodScale;
}
