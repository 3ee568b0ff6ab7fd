using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle always fits the window: scale = the smaller of the two ratios.</summary>
    Expand,
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a screen-space interface. Its children are laid out in reference units: one unit is one
/// pixel of a window of <see cref="referenceResolution"/>, and the canvas scales them to the real window.
/// </summary>
public class Canvas : Behaviour
{
    /// <summary>The portrait phone the layouts are designed for.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    /// <summary>Higher orders are drawn later, on top, and take pointers first.</summary>
    public int sortOrder;
    public Vector2 referenceResolution = DefaultReferenceResolution;
    // Expand keeps a portrait layout whole both in a narrow window and in a wide full-screen one.
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    /// <summary>0 = match width, 1 = match height (blended in log space); used by <see cref="CanvasScaleMode.MatchWidthOrHeight"/>.</summary>
    public float matchWidthOrHeight = 0.5f;

    [RuntimeState] internal int registrationOrder;

    Runtime Runtime => Owner.Scene?.Runtime ?? Runtime.Current;

    /// <summary>Screen pixels per reference unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var input = Runtime.Input;
            return ComputeScaleFactor(new Vector2(input.ScreenWidth, input.ScreenHeight));
        }
    }

    /// <summary>The canvas in reference units: the window divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var input = Runtime.Input;
            var screen = new Vector2(input.ScreenWidth, input.ScreenHeight);
            return screen / ComputeScaleFactor(screen);
        }
    }

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float byWidth = screen.X / referenceResolution.X;
        float byHeight = screen.Y / referenceResolution.Y;
        if (scaleMode == CanvasScaleMode.Expand) return MathF.Min(byWidth, byHeight);
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), t));
    }

    /// <summary>A canvas under another canvas is only an element of it.</summary>
    public bool IsRoot => Transform.Parent?.Owner.GetComponentInParent<Canvas>() == null;

    protected internal override void Activated() => UiWorld.Of(Runtime).Register(this);

    protected internal override void Deactivated() => UiWorld.Of(Runtime).Unregister(this);
}
