using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.UI;

/// <summary>A filled, optionally rounded and shadowed rectangle, or a named sprite tinted by the colour.</summary>
public class Image : UiGraphic, IColorTarget, IAlphaTarget
{
    /// <summary>The sprite's name; none draws a plain rectangle.</summary>
    public string? sprite;
    public bool preserveAspect;

    /// <summary>Corner radius in reference units (rectangles only).</summary>
    public float cornerRadius;

    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>In reference units; negative y drops the shadow below.</summary>
    public Vector2 shadowOffset = new(0f, -10f);
    public float shadowSoftness = 16f;

    public Color TweenColor { get => color; set => color = value; }
    public float TweenAlpha { get => color.a; set => color = color.WithAlpha(value); }

    internal override void Paint(UiDrawList list, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha)
    {
        float a = color.a * alpha;
        if (a <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        float unit = Uniform(pixelsPerUnit);
        var cmd = new UiDrawCommand
        {
            kind = sprite == null ? UiDrawKind.Rect : UiDrawKind.Sprite,
            rect = rect,
            color = color.WithAlpha(a),
            sprite = sprite,
            preserveAspect = preserveAspect,
        };
        if (sprite == null)
            cmd.cornerRadius = MathF.Min(MathF.Max(0f, cornerRadius) * unit, MathF.Min(rect.width, rect.height) * 0.5f);
        if (shadow)
        {
            cmd.shadowColor = shadowColor.WithAlpha(shadowColor.a * alpha * color.a);
            cmd.shadowOffset = shadowOffset * pixelsPerUnit;
            cmd.shadowSoftness = MathF.Max(0f, shadowSoftness) * unit;
        }
        list.Add(cmd);
    }
}
