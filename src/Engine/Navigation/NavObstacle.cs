using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Navigation;

/// <summary>
/// A box footprint that agents walk around. Its cells are carved out of the surface while it is enabled
/// and carved again whenever it has moved, turned or been scaled, at the end of the frame.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Full extents of the box in the object's local units (only x and z matter).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local units.</summary>
    public Vector3 center;

    readonly List<int> carved = new();
    readonly List<int> scratch = new();
    [RuntimeState] NavSurface? surface;
    [RuntimeState] long seenChange = -1;
    [RuntimeState] Vector3 seenSize;
    [RuntimeState] Vector3 seenCenter;

    /// <summary>How many cells it blocks now.</summary>
    public int CarvedCellCount => carved.Count;

    protected internal override void Activated()
    {
        surface = Owner.Scene?.GetSystem<NavSurface>();
        if (surface == null) return;
        surface.Register(this);
        Recarve(force: true);
    }

    protected internal override void Deactivated()
    {
        if (surface == null) return;
        surface.Grid.UnmarkObstacleCells(carved);
        carved.Clear();
        surface.Unregister(this);
        surface = null;
    }

    /// <summary>The grid was laid anew: nothing of the old carve is left in it.</summary>
    internal void ForgetCarve() => carved.Clear();

    protected internal override void LateFrame() => Recarve(force: false);

    /// <summary>Carves the footprint again when the object or the box changed since the last carve.</summary>
    internal void Recarve(bool force)
    {
        if (surface == null) return;
        var t = Transform;
        if (!force && t.ChangeCount == seenChange && size == seenSize && center == seenCenter) return;
        var m = t.LocalToWorld;
        seenChange = t.ChangeCount;
        seenSize = size;
        seenCenter = center;

        var world = Vector3.Transform(center, m);
        var scale = t.LossyScale;
        var axisX = Vector3.TransformNormal(Vector3.UnitX, m);
        float yaw = MathF.Atan2(-axisX.Z, axisX.X);
        float margin = surface.CarveMargin;
        float halfX = MathF.Abs(size.X * scale.X) / 2f + margin;
        float halfZ = MathF.Abs(size.Z * scale.Z) / 2f + margin;

        var grid = surface.Grid;
        scratch.Clear();
        // Collect without counting, then swap the carve only if the cells differ.
        grid.MarkBox(world, halfX, halfZ, yaw, true, 0, scratch);
        if (!force && SameCells()) return;
        grid.UnmarkObstacleCells(carved);
        carved.Clear();
        carved.AddRange(scratch);
        grid.MarkObstacleCells(carved);
    }

    bool SameCells()
    {
        if (scratch.Count != carved.Count) return false;
        for (int i = 0; i < scratch.Count; i++) if (scratch[i] != carved[i]) return false;
        return true;
    }
}
