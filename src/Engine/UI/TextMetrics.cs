using System.Numerics;

namespace MosaicCrew.Engine.UI;

/// <summary>Measures text as the host's font draws it, so auto-sized labels fit what is really shown.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> (lines split at '\n') at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>The measurer auto-sizing uses: the host's font when it installs one, an estimate before that (headless).</summary>
public static class TextMetrics
{
    static ITextMeasurer measurer = EstimatedTextMeasurer.Instance;

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? EstimatedTextMeasurer.Instance;
    }

    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => measurer.Measure(text, fontSize);
}

/// <summary>Widths of a typical sans-serif font, good enough to size labels without a font file.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += Advance(c);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, lines * UiDrawCommand.LineSpacing * fontSize);
    }

    static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.26f,
        'f' or 't' or 'r' => 0.36f,
        'm' or 'w' => 0.82f,
        'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.66f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.54f,
    };
}
