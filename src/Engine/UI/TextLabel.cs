using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.UI;

/// <summary>A text inside its element's rectangle. Lines break only at '\n'.</summary>
public class TextLabel : UiGraphic, IColorTarget, IAlphaTarget
{
    public string text = "";
    /// <summary>In reference units.</summary>
    public float fontSize = 48f;
    public UiAlignment alignment = UiAlignment.MiddleCenter;

    /// <summary>Shrinks (or grows) the size to the largest between the limits at which the text fits its rectangle.</summary>
    public bool autoSize;
    public float minFontSize = 18f;
    public float maxFontSize = 72f;

    [RuntimeState] string? fittedText;
    [RuntimeState] Vector2 fittedBox;
    [RuntimeState] float fittedMin, fittedMax, fittedResult;
    [RuntimeState] ITextMeasurer? fittedWith;

    public TextLabel() => raycastTarget = false; // labels on buttons must not swallow the button's taps

    public Color TweenColor { get => color; set => color = value; }
    public float TweenAlpha { get => color.a; set => color = color.WithAlpha(value); }

    /// <summary>The font size in pixels this label is drawn with inside a rectangle of <paramref name="box"/> pixels.</summary>
    public float ResolveFontSize(Vector2 box, float pixelsPerUnit)
    {
        if (!autoSize) return fontSize * pixelsPerUnit;
        float lo = MathF.Max(1f, MathF.Min(minFontSize, maxFontSize) * pixelsPerUnit);
        float hi = MathF.Max(lo, MathF.Max(minFontSize, maxFontSize) * pixelsPerUnit);
        var measurer = TextMetrics.Measurer;
        if (string.Equals(fittedText, text, StringComparison.Ordinal) && fittedBox == box && fittedMin == lo && fittedMax == hi && fittedWith == measurer)
            return fittedResult;
        fittedText = text;
        fittedBox = box;
        fittedMin = lo;
        fittedMax = hi;
        fittedWith = measurer;
        fittedResult = Fit(measurer, text, box, lo, hi);
        return fittedResult;
    }

    static float Fit(ITextMeasurer measurer, string text, Vector2 box, float lo, float hi)
    {
        if (text.Length == 0 || Fits(measurer, text, box, hi)) return hi;
        if (!Fits(measurer, text, box, lo)) return lo;
        // Widths grow with the size, so halve the interval down to half a pixel.
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(measurer, text, box, mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    static bool Fits(ITextMeasurer measurer, string text, Vector2 box, float size)
    {
        var m = measurer.Measure(text, size);
        return m.X <= box.X && m.Y <= box.Y;
    }

    internal override void Paint(UiDrawList list, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha)
    {
        float a = color.a * alpha;
        if (a <= 0f || string.IsNullOrEmpty(text)) return;
        list.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            rect = rect,
            color = color.WithAlpha(a),
            text = text,
            fontSize = ResolveFontSize(rect.size, Uniform(pixelsPerUnit)),
            alignment = alignment,
        });
    }
}
