using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// Levels of detail of one object: <see cref="renderers"/> lists renderers and <see cref="levelOf"/> the
/// level of each entry (0 = finest); a renderer listed more than once draws at each level it is listed for.
/// The host draws the level chosen by the object's height on screen. Renderers under the group that are not
/// listed draw at every level; a group may have more levels (one per switch height, plus one) than it lists
/// renderers for, so details listed at the finer levels alone are simply left out once the object is small.
/// </summary>
public sealed class LodGroup : Component
{
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public int[] levelOf = Array.Empty<int>();
    /// <summary>
    /// For level i + 1: used once the object's screen height falls below this share of the screen. The frame
    /// keeps a group's level while it, the camera and this array stay as they were: hand it a new array to change it.
    /// </summary>
    public float[] switchHeights = Array.Empty<float>();
    /// <summary>
    /// From this level on the group's listed renderers stand in for everything under it: renderers it does
    /// not list, those under nested groups included, are left out (a stack of boxes drawn as one, say).
    /// </summary>
    public int standInFromLevel = int.MaxValue;

    /// <summary>The frame gatherer's view of the group: which group encloses it, and the level chosen this frame.</summary>
    [RuntimeState] internal GroupRule rule;
    [RuntimeState] bool onActiveObject;

    protected internal override void ActiveChanged(bool active) => Track(IsAlive && Owner.ActiveInHierarchy);

    protected internal override void Removed() => Track(false);

    void Track(bool now)
    {
        if (now == onActiveObject) return;
        onActiveObject = now;
        rule = default;
        // The parts under it must look again for the group that rules them.
        Transform.HierarchyChanged();
    }

    /// <summary>
    /// One per switch height plus one, or as many as the listed levels need; 0 with nothing listed. The frame
    /// asks it of every group, so it is worked out again only when one of the three arrays is replaced: a
    /// level written into <see cref="levelOf"/> in place goes unseen, hand the group a new array instead.
    /// </summary>
    public int LevelCount
    {
        get
        {
            if (ReferenceEquals(renderers, counted.renderers) && ReferenceEquals(levelOf, counted.levelOf) && ReferenceEquals(switchHeights, counted.switchHeights))
                return counted.levelCount;
            int n = 0;
            for (int i = 0; i < levelOf.Length; i++) n = Math.Max(n, levelOf[i] + 1);
            counted = (renderers, levelOf, switchHeights, renderers.Length > 0 ? Math.Max(Math.Max(1, n), switchHeights.Length + 1) : 0);
            return counted.levelCount;
        }
    }

    /// <summary>The arrays <see cref="LevelCount"/> was last worked out from, and what it came to.</summary>
    [RuntimeState] (MeshRenderer[]? renderers, int[]? levelOf, float[]? switchHeights, int levelCount) counted;

    public void SetLevels(params MeshRenderer[][] levels)
    {
        var all = new List<MeshRenderer>();
        var lv = new List<int>();
        for (int l = 0; l < levels.Length; l++)
            foreach (var r in levels[l]) { all.Add(r); lv.Add(l); }
        renderers = all.ToArray();
        levelOf = lv.ToArray();
    }

    /// <summary>The renderers of one level of detail.</summary>
    public MeshRenderer[] GetRenderers(int level)
    {
        var list = new List<MeshRenderer>();
        for (int i = 0; i < renderers.Length; i++)
            if ((i < levelOf.Length ? levelOf[i] : 0) == level && renderers[i] != null) list.Add(renderers[i]);
        return list.ToArray();
    }

    /// <summary>Whether <paramref name="renderer"/> is drawn at <paramref name="level"/>: listed for it, or not listed at all and the group not standing in.</summary>
    public bool DrawsAt(MeshRenderer renderer, int level)
    {
        bool listed = false;
        for (int i = 0; i < renderers.Length; i++)
            if (ReferenceEquals(renderers[i], renderer))
            {
                if ((i < levelOf.Length ? levelOf[i] : 0) == level) return true;
                listed = true;
            }
        return !listed && level < standInFromLevel;
    }

    /// <summary>The level to draw for a screen height given as a share of the screen (0..1).</summary>
    public int LevelForScreenHeight(float share) => LevelForScreenHeight(share, LevelCount);

    internal int LevelForScreenHeight(float share, int levelCount)
    {
        int level = 0;
        for (int i = 0; i < switchHeights.Length && level + 1 < levelCount; i++)
            if (share < switchHeights[i]) level = i + 1;
        return level;
    }
}
