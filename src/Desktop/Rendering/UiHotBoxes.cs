namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// The parts of the interface that changed lately, painted straight onto the screen each frame while the
/// kept picture is laid round them: a money label that counts up or a pulsing hint then costs its own few
/// shapes, and the picture is not drawn into while it keeps changing. A box that stays still for
/// <see cref="QuietFrames"/> frames is handed back to the picture. Boxes lie on the coverage's cell grid, so
/// the picture can be laid up to their edges exactly.
/// </summary>
internal sealed class UiHotBoxes
{
    public const int QuietFrames = 90;
    /// <summary>Beyond this many boxes each frame pays too many separate paints: the picture is painted afresh instead.</summary>
    public const int MaxBoxes = 6;
    const int MergeGap = UiCoverage.Cell * 2;

    readonly List<PixelBox> boxes = new(MaxBoxes + 1);
    readonly List<int> quiet = new(MaxBoxes + 1);
    readonly List<PixelBox> cooled = new(MaxBoxes + 1);

    /// <summary>The boxes painted straight onto the screen this frame, not overlapping.</summary>
    public IReadOnlyList<PixelBox> Boxes => boxes;

    /// <summary>The boxes that went quiet this frame and are to be painted back into the picture.</summary>
    public IReadOnlyList<PixelBox> Cooled => cooled;

    public int Count => boxes.Count;

    public long Area
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < boxes.Count; i++) sum += boxes[i].Area;
            return sum;
        }
    }

    public void Clear()
    {
        boxes.Clear();
        quiet.Clear();
        cooled.Clear();
    }

    /// <summary>One frame: the boxes that changed in it become (or stay) hot, the others grow quieter.</summary>
    public void Frame(IReadOnlyList<PixelBox> changed, int width, int height)
    {
        cooled.Clear();
        for (int i = 0; i < quiet.Count; i++) quiet[i]++;
        for (int i = 0; i < changed.Count; i++) Add(Aligned(changed[i], width, height));
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            if (quiet[i] < QuietFrames) continue;
            cooled.Add(boxes[i]);
            boxes.RemoveAt(i);
            quiet.RemoveAt(i);
        }
    }

    void Add(PixelBox box)
    {
        if (box.IsEmpty) return;
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            if (!boxes[i].Near(box, MergeGap)) continue;
            box = box.Union(boxes[i]);
            boxes.RemoveAt(i);
            quiet.RemoveAt(i);
            i = boxes.Count;
        }
        boxes.Add(box);
        quiet.Add(0);
    }

    /// <summary>Grown out to whole cells of the coverage's grid, and kept on the screen.</summary>
    public static PixelBox Aligned(PixelBox box, int width, int height)
    {
        const int c = UiCoverage.Cell;
        box = box.ClampTo(width, height);
        if (box.IsEmpty) return default;
        return new PixelBox(box.Left / c * c, box.Top / c * c,
            Math.Min((box.Right + c - 1) / c * c, width), Math.Min((box.Bottom + c - 1) / c * c, height));
    }
}
