using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Where this frame's interface differs from the last one's: the boxes of every command that changed, as it
/// was and as it is, merged where they lie close. Commands are matched by their place in the list; where the
/// lists differ in length, the run between their common start and common end counts as changed.
/// </summary>
internal sealed class UiDamage
{
    /// <summary>Boxes this close are painted as one: each box is one more pass over the commands.</summary>
    const int MergeGap = 16;
    /// <summary>Beyond this many separate boxes, the closest are joined: each box is one more pass over the commands.</summary>
    const int MaxBoxes = 8;

    readonly List<PixelBox> boxes = new(MaxBoxes + 2);

    /// <summary>The changed boxes, none overlapping, clamped to the screen; empty when nothing changed.</summary>
    public IReadOnlyList<PixelBox> Boxes => boxes;

    public long Area
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < boxes.Count; i++) sum += boxes[i].Area;
            return sum;
        }
    }

    public void Clear() => boxes.Clear();

    public void Find(ReadOnlySpan<UiDrawCommand> last, ReadOnlySpan<PixelBox> lastBounds,
        ReadOnlySpan<UiDrawCommand> now, ReadOnlySpan<PixelBox> nowBounds, int width, int height)
    {
        boxes.Clear();
        int start = 0, common = Math.Min(last.Length, now.Length);
        if (last.Length == now.Length)
        {
            for (int i = 0; i < now.Length; i++)
                if (!UiCommands.Same(last[i], now[i])) { Add(lastBounds[i], width, height); Add(nowBounds[i], width, height); }
            return;
        }
        while (start < common && UiCommands.Same(last[start], now[start])) start++;
        int end = 0;
        while (end < common - start && UiCommands.Same(last[^(end + 1)], now[^(end + 1)])) end++;
        for (int i = start; i < last.Length - end; i++) Add(lastBounds[i], width, height);
        for (int i = start; i < now.Length - end; i++) Add(nowBounds[i], width, height);
    }

    void Add(PixelBox box, int width, int height)
    {
        box = box.ClampTo(width, height);
        if (box.IsEmpty) return;
        // Swallow every box it comes near, and go on while the grown box reaches further ones.
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            if (!boxes[i].Near(box, MergeGap)) continue;
            box = box.Union(boxes[i]);
            boxes.RemoveAt(i);
            i = boxes.Count;
        }
        boxes.Add(box);
        if (boxes.Count <= MaxBoxes) return;
        // One too many: the two whose joining paints the least more are joined (and whatever the join reaches).
        int a = 0, b = 1;
        long least = long.MaxValue;
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            long more = boxes[i].Union(boxes[j]).Area - boxes[i].Area - boxes[j].Area;
            if (more < least) { least = more; a = i; b = j; }
        }
        var joined = boxes[a].Union(boxes[b]);
        boxes.RemoveAt(b);
        boxes.RemoveAt(a);
        Add(joined, width, height);
    }
}
