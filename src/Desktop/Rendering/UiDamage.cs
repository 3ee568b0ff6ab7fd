using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Where this frame's interface differs from the last one's: the boxes of every command that changed, as it
/// was and as it is, merged where they lie close. Commands are matched by their place in the list; where the
/// lists differ in length, the run between their common start and common end counts as changed. Also
/// remembers the frame each command last changed in.
/// </summary>
internal sealed class UiDamage
{
    /// <summary>Boxes this close are painted as one: each box is one more pass over the commands.</summary>
    const int MergeGap = 16;
    /// <summary>Beyond this many separate boxes, the closest are joined: each box is one more pass over the commands.</summary>
    const int MaxBoxes = 8;

    /// <summary>Long before any frame: a command not known to have changed.</summary>
    public const int Never = int.MinValue / 2;

    readonly List<PixelBox> boxes = new(MaxBoxes + 2);
    int[] changedAt = new int[64], spare = new int[64];
    int count;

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

    /// <summary>Whether the last list found commands come or go: the same place in the two lists may hold different commands.</summary>
    public bool Shifted { get; private set; }

    /// <summary>For each command of the list last found, the frame it last changed in (<see cref="Never"/> if not since it was first seen whole).</summary>
    public ReadOnlySpan<int> ChangedAt => new(changedAt, 0, count);

    /// <summary>Forgets the last list: the next is taken whole, none of it counting as changed lately.</summary>
    public void Clear(int commands)
    {
        boxes.Clear();
        Shifted = false;
        Resize(ref changedAt, commands);
        Array.Fill(changedAt, Never, 0, commands);
        count = commands;
    }

    public void Find(ReadOnlySpan<UiDrawCommand> last, ReadOnlySpan<PixelBox> lastBounds,
        ReadOnlySpan<UiDrawCommand> now, ReadOnlySpan<PixelBox> nowBounds, int width, int height, int frame)
    {
        if (count != last.Length) Clear(last.Length);
        boxes.Clear();
        int start = 0, common = Math.Min(last.Length, now.Length);
        Shifted = last.Length != now.Length;
        if (!Shifted)
        {
            for (int i = 0; i < now.Length; i++)
            {
                if (UiCommands.Same(last[i], now[i])) continue;
                Add(lastBounds[i], width, height);
                Add(nowBounds[i], width, height);
                changedAt[i] = frame;
            }
            return;
        }
        while (start < common && UiCommands.Same(last[start], now[start])) start++;
        int end = 0;
        while (end < common - start && UiCommands.Same(last[^(end + 1)], now[^(end + 1)])) end++;
        for (int i = start; i < last.Length - end; i++) Add(lastBounds[i], width, height);
        for (int i = start; i < now.Length - end; i++) Add(nowBounds[i], width, height);
        // The common start keeps its places, the new run is new, the common end moves with the change of length.
        Resize(ref spare, now.Length);
        Array.Copy(changedAt, spare, start);
        Array.Fill(spare, frame, start, now.Length - end - start);
        Array.Copy(changedAt, last.Length - end, spare, now.Length - end, end);
        (changedAt, spare) = (spare, changedAt);
        count = now.Length;
    }

    static void Resize(ref int[] array, int length)
    {
        if (array.Length < length) array = new int[Math.Max(length, array.Length * 2)];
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
