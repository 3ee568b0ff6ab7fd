using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>
/// The carried stack as the few boxes it looks like from afar: one per run of pieces of one colour, which
/// the backpack's level of detail draws in place of the pieces once the stack is small on screen. While a
/// piece is in the air, or a piece shows its colour mark, the pieces draw themselves at every size.
/// </summary>
public sealed class CarriedStack : Behaviour
{
    public WorkerBrain? brain;
    public LodGroup? lod;
    /// <summary>The run boxes, bottom first, as children of the backpack; those not needed are switched off.</summary>
    public MeshRenderer[] runs = Array.Empty<MeshRenderer>();

    /// <summary>The level of <see cref="lod"/> at which the runs stand in for the pieces.</summary>
    public const int RUNS_LEVEL = 1;

    /// <summary>What the boxes were last worked out from, one entry per slot; the work is done again only when it changes.</summary>
    [RuntimeState] SlotLook[] seen = Array.Empty<SlotLook>();
    [RuntimeState] int seenSlots = -1, seenChildren;

    struct SlotLook
    {
        public LevelPuzzle? piece;
        public bool jumping, marked;
        /// <summary>The piece transform's own change count: its place, size and parent are as they were while it holds.</summary>
        public long moved;
        public Color colour;
    }

    protected override void LateFrame()
    {
        if (brain == null || lod == null) return;
        if (Unchanged()) return;
        Rebuild();
    }

    // Most frames nothing on the back changed: the pieces, their places, their colours and whether their
    // colour marks show are compared with what the boxes were made from.
    bool Unchanged()
    {
        var slots = brain!.inventorySlots;
        var backpack = Transform;
        bool same = seenSlots == slots.Count && seenChildren == backpack.ChildCount;
        if (seen.Length < slots.Count) Array.Resize(ref seen, Math.Max(slots.Count, slots.Capacity));
        for (int i = 0; i < slots.Count; i++)
        {
            var piece = slots[i].currentPuzzle;
            var look = new SlotLook();
            if (Component.Exists(piece))
            {
                look.piece = piece;
                look.jumping = slots[i].jumping;
                look.moved = piece!.Transform.LocalChangeCount;
                look.colour = FirstColour(piece);
                look.marked = piece.colourMark is { Visible: true };
            }
            ref var old = ref seen[i];
            if (same && (old.piece != look.piece || old.jumping != look.jumping || old.moved != look.moved || old.marked != look.marked
                || old.colour != look.colour)) same = false;
            old = look;
        }
        seenSlots = slots.Count;
        seenChildren = backpack.ChildCount;
        return same;
    }

    static Color FirstColour(LevelPuzzle piece)
    {
        var renderers = piece.lODGroup?.renderers;
        if (renderers == null) return default;
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] is { sharedMaterial: { } m }) return m.color;
        return default;
    }

    void Rebuild()
    {
        var backpack = Transform;
        var slots = brain!.inventorySlots;
        int used = 0, atRest = 0;
        bool standIn = true;
        var colour = Color.clear;
        Vector3 min = default, max = default;
        for (int i = 0; i < slots.Count; i++)
        {
            var piece = slots[i].currentPuzzle;
            if (!Component.Exists(piece) || slots[i].jumping || piece!.Transform.Parent != backpack) continue;
            atRest++;
            if (!Box(piece, out var c, out var lo, out var hi) || piece.colourMark is { Visible: true })
            {
                standIn = false;
                break;
            }
            if (used > 0 && c == colour)
            {
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
                continue;
            }
            if (used > 0) Place(runs[used - 1], colour, min, max);
            if (used == runs.Length) { standIn = false; break; }
            used++;
            colour = c; min = lo; max = hi;
        }
        // Anything else under the backpack (a piece being thrown is still there) must stay drawn.
        if (standIn && backpack.Children.Count != runs.Length + atRest) standIn = false;
        if (!standIn || used == 0) used = 0;
        else Place(runs[used - 1], colour, min, max);
        for (int i = used; i < runs.Length; i++)
            if (runs[i].enabled) runs[i].enabled = false;
        lod!.standInFromLevel = used > 0 ? RUNS_LEVEL : int.MaxValue;
    }

    /// <summary>The piece's box in the backpack's space (it is carried unturned) and its colour; false when it draws nothing.</summary>
    static bool Box(LevelPuzzle piece, out Color colour, out Vector3 min, out Vector3 max)
    {
        colour = default; min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        var renderers = piece.lODGroup?.renderers;
        if (renderers == null) return false;
        var t = piece.Transform;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        bool any = false;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null || r.mesh == null || !r.enabled) continue;
            var a = p + r.mesh.BoundsMin * s;
            var b = p + r.mesh.BoundsMax * s;
            min = Vector3.Min(min, Vector3.Min(a, b));
            max = Vector3.Max(max, Vector3.Max(a, b));
            colour = r.sharedMaterial?.color ?? Color.white;
            any = true;
        }
        return any;
    }

    static void Place(MeshRenderer run, Color colour, Vector3 min, Vector3 max)
    {
        var t = run.Transform;
        var centre = (min + max) * 0.5f;
        var size = max - min;
        // Set only on change, so a stack at rest leaves the transforms alone.
        if (t.LocalPosition != centre) t.LocalPosition = centre;
        if (t.LocalScale != size) t.LocalScale = size;
        if (!run.HasOwnMaterial || run.sharedMaterial!.color != colour) run.material.color = colour;
        if (!run.enabled) run.enabled = true;
    }
}
