using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>Where a drawn component sits in its runtime's <see cref="RenderRegistry"/>; no set while it is not on an active object.</summary>
internal struct DrawSlot
{
    public object? set;
    public int index;
}

/// <summary>A component the frame gatherer keeps in a <see cref="DrawnSet{T}"/>.</summary>
internal interface IDrawn
{
    ref DrawSlot Slot { get; }
}

/// <summary>
/// The components of one kind on active objects, in the order they arrived. A leaving one empties its slot
/// and the set closes up now and then, so the order of the rest holds from frame to frame.
/// </summary>
internal class DrawnSet<T> where T : Component, IDrawn
{
    T?[] items = new T?[16];
    int count, empty;

    /// <summary>The slots in use, empty ones (null) among them.</summary>
    public T?[] Items => items;
    public int Count => count;

    public void Add(T item)
    {
        ref var slot = ref item.Slot;
        if (slot.set == this) return;
        if (count == items.Length)
        {
            if (empty > 0) Compact();
            else
            {
                Array.Resize(ref items, items.Length * 2);
                Grown(items.Length);
            }
        }
        slot.set = this;
        slot.index = count;
        items[count] = item;
        Joined(count++, item);
    }

    public void Remove(T item)
    {
        ref var slot = ref item.Slot;
        if (slot.set != this) return;
        items[slot.index] = null;
        Left(slot.index);
        slot.set = null;
        empty++;
        if (empty > 64 && empty > count / 4) Compact();
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            item.Slot.index = kept;
            items[kept] = item;
            if (i != kept) Moved(i, kept);
            kept++;
        }
        Array.Clear(items, kept, count - kept);
        for (int i = kept; i < count; i++) Left(i);
        count = kept;
        empty = 0;
    }

    /// <summary>Room for <paramref name="capacity"/> slots now.</summary>
    protected virtual void Grown(int capacity) { }
    protected virtual void Joined(int index, T item) { }
    protected virtual void Left(int index) { }
    protected virtual void Moved(int from, int to) { }
}

/// <summary>The renderers on active objects, each with what the frame gatherer keeps of it, side by side in one array.</summary>
internal sealed class RendererSet : DrawnSet<MeshRenderer>
{
    public PlacedRenderer[] Placed { get; private set; } = new PlacedRenderer[16];

    protected override void Grown(int capacity)
    {
        var placed = Placed;
        Array.Resize(ref placed, capacity);
        Placed = placed;
    }

    protected override void Joined(int index, MeshRenderer item) => Placed[index] = new PlacedRenderer { transform = item.Transform };
    protected override void Left(int index) => Placed[index] = default;
    protected override void Moved(int from, int to) => Placed[to] = Placed[from];
}
