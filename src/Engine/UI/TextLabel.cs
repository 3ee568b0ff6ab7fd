using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.UI;

/// <summary>A text inside its element's rectangle. Lines break only at '\n'.</summary>
public class TextLabel : UiGraphic, IColorTarget, IAlphaTarget
{
    /// <summary>In reference units.</summary>
    public float fontSize = 48f;
    public UiAlignment alignment = UiAlignment.MiddleCenter;

    /// <summary>Shrinks (or grows) the size to the largest between the limits at which the text fits its rectangle.</summary>
    public bool autoSize;
    public float minFontSize = 18f;
    public float maxFontSize = 72f;

    // The text is a string, or (set with SetText) characters in the label's own buffer, turned into a
    // string only when someone asks for one: a label that changes every frame then makes no garbage.
    string? shown = "";
    char[]? buffer;
    int length;

    [RuntimeState] char[]? fittedText;
    [RuntimeState] int fittedLength = -1;
    [RuntimeState] Vector2 fittedBox;
    [RuntimeState] float fittedMin, fittedMax, fittedResult;
    [RuntimeState] ITextMeasurer? fittedWith;

    public TextLabel() => raycastTarget = false; // labels on buttons must not swallow the button's taps

    /// <summary>The text as a string (made from the buffer on first asking after <see cref="SetText"/>).</summary>
    public string text
    {
        get => shown ??= new string(buffer!, 0, length);
        set => shown = value ?? "";
    }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlyMemory<char> Characters => shown != null ? shown.AsMemory() : new ReadOnlyMemory<char>(buffer, 0, length);

    /// <summary>Shows <paramref name="value"/>, copied into the label's own buffer: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Characters.Span)) return;
        if (buffer == null || buffer.Length < value.Length) buffer = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(buffer);
        length = value.Length;
        shown = null;
    }

    public Color TweenColor { get => color; set => color = value; }
    public float TweenAlpha { get => color.a; set => color = color.WithAlpha(value); }

    /// <summary>The font size in pixels this label is drawn with inside a rectangle of <paramref name="box"/> pixels.</summary>
    public float ResolveFontSize(Vector2 box, float pixelsPerUnit)
    {
        if (!autoSize) return fontSize * pixelsPerUnit;
        float lo = MathF.Max(1f, MathF.Min(minFontSize, maxFontSize) * pixelsPerUnit);
        float hi = MathF.Max(lo, MathF.Max(minFontSize, maxFontSize) * pixelsPerUnit);
        var measurer = TextMetrics.Measurer;
        var text = Characters.Span;
        if (fittedLength >= 0 && text.SequenceEqual(new ReadOnlySpan<char>(fittedText, 0, fittedLength)) && fittedBox == box && fittedMin == lo && fittedMax == hi && fittedWith == measurer)
            return fittedResult;
        if (fittedText == null || fittedText.Length < text.Length) fittedText = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(fittedText);
        fittedLength = text.Length;
        fittedBox = box;
        fittedMin = lo;
        fittedMax = hi;
        fittedWith = measurer;
        fittedResult = Fit(measurer, text, box, lo, hi);
        return fittedResult;
    }

    static float Fit(ITextMeasurer measurer, ReadOnlySpan<char> text, Vector2 box, float lo, float hi)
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

    static bool Fits(ITextMeasurer measurer, ReadOnlySpan<char> text, Vector2 box, float size)
    {
        var m = measurer.Measure(text, size);
        return m.X <= box.X && m.Y <= box.Y;
    }

    internal override void Paint(UiDrawList list, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha)
    {
        float a = color.a * alpha;
        var characters = Characters;
        if (a <= 0f || characters.IsEmpty) return;
        list.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            rect = rect,
            color = color.WithAlpha(a),
            text = characters,
            fontSize = ResolveFontSize(rect.size, Uniform(pixelsPerUnit)),
            alignment = alignment,
        });
    }
}
