using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// The pixels one draw command may touch, in raylib's top-left screen space, a little generous: feathered
/// edges, soft shadows and letters that reach past their advance all fall inside. What lies outside is
/// never painted by the command, so it may be left alone when only that command changes.
/// </summary>
internal static class UiBounds
{
    /// <summary>Room around a shape for its feathered rim and for rounding to whole pixels.</summary>
    const float ShapePad = 2f;

    public static PixelBox Of(in UiDrawCommand c, int screenHeight, ITextMeasurer measurer)
    {
        var r = c.rect;
        float top = screenHeight - (r.y + r.height);
        switch (c.kind)
        {
            case UiDrawKind.Rect:
            case UiDrawKind.Sprite:
            {
                var box = c.color.a > 0f ? Grown(r.x, top, r.width, r.height, ShapePad) : default;
                if (c.HasShadow && r.width > 0f && r.height > 0f)
                {
                    // The shadow's fading rim reaches half its softness past the offset rectangle.
                    float pad = MathF.Max(c.shadowSoftness, 1f) * 0.5f + ShapePad;
                    box = box.Union(Grown(r.x + c.shadowOffset.X, top - c.shadowOffset.Y, r.width, r.height, pad));
                }
                return box;
            }
            case UiDrawKind.Text:
            {
                if (c.text.IsEmpty || c.fontSize <= 0f || c.color.a <= 0f) return default;
                var size = measurer.Measure(c.text.Span, c.fontSize);
                float h = c.alignment.Horizontal(), v = c.alignment.Vertical();
                // Lines are placed as the painter places them; a letter may overhang its line a little.
                float left = r.x + (r.width - size.X) * h;
                float blockTop = top + (r.height - size.Y) * (1f - v);
                float pad = ShapePad + 1f + c.fontSize * 0.25f;
                return Grown(left, blockTop, size.X, size.Y, pad);
            }
            default:
                return default;
        }
    }

    /// <summary>
    /// Two boxes wholly covered by an opaque panel (the band between its corners' centres across, and the
    /// one down), or empty ones: whatever is painted over them, the picture stays opaque there.
    /// </summary>
    public static void OpaqueCore(in UiDrawCommand c, int screenHeight, out PixelBox across, out PixelBox down)
    {
        across = down = default;
        var r = c.rect;
        if (c.kind != UiDrawKind.Rect || Engine.Mathematics.Color.ToByte(c.color.a) != 255 || r.width <= 2f || r.height <= 2f) return;
        float top = screenHeight - (r.y + r.height);
        // As the painter rounds the corners; a pixel in from the feathered rim is fully covered.
        float radius = Math.Clamp(c.cornerRadius, 0f, MathF.Min(r.width, r.height) * 0.5f) + 1f;
        across = Inside(r.x + 1f, top + radius, r.x + r.width - 1f, top + r.height - radius);
        down = Inside(r.x + radius, top + 1f, r.x + r.width - radius, top + r.height - 1f);
    }

    /// <summary>The whole pixels lying inside the area.</summary>
    static PixelBox Inside(float left, float top, float right, float bottom)
    {
        var box = new PixelBox((int)MathF.Ceiling(left), (int)MathF.Ceiling(top), (int)MathF.Floor(right), (int)MathF.Floor(bottom));
        return box.IsEmpty ? default : box;
    }

    static PixelBox Grown(float x, float y, float w, float h, float pad) =>
        w <= 0f || h <= 0f ? default : PixelBox.Around(x - pad, y - pad, x + w + pad, y + h + pad);
}
