using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

/// <summary>
/// A horizontal value from 0 to 1 set by pressing or dragging along the element's rectangle. Its fill
/// grows from the left edge to the value and its handle sits at the value; both are optional children.
/// </summary>
public sealed class Slider : Behaviour, IPressReceiver, IReleaseReceiver
{
    public float value;
    /// <summary>The value snaps to multiples of this (0: no snapping).</summary>
    public float step = 0.05f;
    public RectTransform? fill;
    public RectTransform? handle;

    /// <summary>Raised with the new value whenever a press or drag changes it.</summary>
    public event Action<float>? ValueChanged;

    [RuntimeState] PointerEvent? holding;

    protected internal override void Activated() => Show();

    protected internal override void Deactivated() => holding = null;

    public void OnPointerDown(PointerEvent pointer)
    {
        holding = pointer;
        Follow(pointer.Position);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (holding != pointer) return;
        Follow(pointer.Position);
        holding = null;
    }

    // Pointer events reuse one instance per pointer, so the held one carries the pointer's latest position.
    protected internal override void Frame()
    {
        if (holding != null) Follow(holding.Position);
    }

    void Follow(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        if (r.width <= 0f) return;
        Set((screenPoint.X - r.x) / r.width, notify: true);
    }

    /// <summary>Sets the value (clamped and snapped) and moves the fill and handle; listeners hear of it only when <paramref name="notify"/> and it changed.</summary>
    public void Set(float v, bool notify = false)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (step > 0f) v = Math.Clamp(MathF.Round(v / step) * step, 0f, 1f);
        bool changed = v != value;
        value = v;
        Show();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    void Show()
    {
        if (fill != null) fill.anchorMax = new Vector2(value, fill.anchorMax.Y);
        if (handle != null)
        {
            handle.anchorMin = new Vector2(value, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(value, handle.anchorMax.Y);
        }
    }
}
