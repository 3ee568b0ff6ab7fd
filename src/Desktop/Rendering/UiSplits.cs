namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// How one box that changed lately is painted each frame: the commands in it that changed lately (from
/// <see cref="First"/> up to <see cref="Cut"/>) straight onto the screen, between a picture of what lies under
/// them and one of what lies over them, both kept while the split stays the same. A pulsing ring under a
/// still hand then costs the ring alone. <see cref="Under"/> and <see cref="Over"/> are the parts of the box
/// those pictures hold anything in (empty when they hold nothing).
/// </summary>
internal readonly record struct UiSplit(PixelBox Box, int First, int Cut, PixelBox Under, PixelBox Over)
{
    public bool HasUnder => !Under.IsEmpty;
    public bool HasOver => !Over.IsEmpty;
}

/// <summary>The splits of this frame's changed boxes, and which of them need their pictures painted afresh.</summary>
internal sealed class UiSplits
{
    readonly List<UiSplit> splits = new(UiHotBoxes.MaxBoxes + 1);
    readonly List<UiSplit> before = new(UiHotBoxes.MaxBoxes + 1);
    readonly List<bool> stale = new(UiHotBoxes.MaxBoxes + 1);

    public int Count => splits.Count;

    public UiSplit this[int index] => splits[index];

    /// <summary>Whether the split's pictures are to be painted this frame (they hold other commands than last frame's did).</summary>
    public bool Stale(int index) => stale[index];

    public void Clear()
    {
        splits.Clear();
        stale.Clear();
    }

    /// <param name="hot">The boxes painted straight onto the screen this frame.</param>
    /// <param name="bounds">Each command's bounds now.</param>
    /// <param name="lastBounds">Each command's bounds last frame (read only for commands changed in <paramref name="frame"/>).</param>
    /// <param name="changedAt">The frame each command last changed in.</param>
    /// <param name="lately">Commands changed in this frame or after it count as changing.</param>
    /// <param name="shifted">Commands came or went this frame: every picture is painted afresh.</param>
    public void Frame(IReadOnlyList<PixelBox> hot, ReadOnlySpan<PixelBox> bounds, ReadOnlySpan<PixelBox> lastBounds,
        ReadOnlySpan<int> changedAt, int frame, int lately, bool shifted)
    {
        before.Clear();
        before.AddRange(splits);
        Clear();
        int n = bounds.Length;
        for (int b = 0; b < hot.Count; b++)
        {
            var box = hot[b];
            int first = n, cut = 0;
            for (int i = 0; i < n; i++)
            {
                if (changedAt[i] < lately) continue;
                // A command that moved away this frame still has its old pixels in the box to paint over.
                bool inside = bounds[i].Overlaps(box) || (changedAt[i] == frame && !shifted && i < lastBounds.Length && lastBounds[i].Overlaps(box));
                if (!inside) continue;
                first = Math.Min(first, i);
                cut = i + 1;
            }
            if (cut == 0) first = cut = n;
            PixelBox under = default, over = default;
            for (int i = 0; i < first; i++) under = under.Union(Within(bounds[i], box));
            for (int i = cut; i < n; i++) over = over.Union(Within(bounds[i], box));
            var split = new UiSplit(box, first, cut, under, over);
            splits.Add(split);
            stale.Add((split.HasUnder || split.HasOver) && (shifted || !before.Contains(split)));
        }
    }

    /// <summary>The part of <paramref name="bounds"/> inside <paramref name="box"/>, or an empty box.</summary>
    static PixelBox Within(PixelBox bounds, PixelBox box) =>
        bounds.Overlaps(box)
            ? new PixelBox(Math.Max(bounds.Left, box.Left), Math.Max(bounds.Top, box.Top), Math.Min(bounds.Right, box.Right), Math.Min(bounds.Bottom, box.Bottom))
            : default;
}
