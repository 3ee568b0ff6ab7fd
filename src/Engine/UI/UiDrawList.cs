namespace MosaicCrew.Engine.UI;

/// <summary>
/// The interface of one frame as a flat list of draw commands in painting order (first drawn first).
/// Refilled every frame into the same storage, so steady frames allocate nothing.
/// </summary>
public sealed class UiDrawList
{
    UiDrawCommand[] items = new UiDrawCommand[64];

    public int Count { get; private set; }

    /// <summary>Screen size in pixels the list was built for.</summary>
    public float ScreenWidth { get; internal set; }
    public float ScreenHeight { get; internal set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public ReadOnlySpan<UiDrawCommand> Commands => new(items, 0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiDrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }
}
