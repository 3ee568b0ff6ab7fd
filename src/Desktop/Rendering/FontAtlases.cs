using System.Numerics;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.UI;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// The game's TTF font rasterised once per size used (sizes are grouped into steps a few percent apart,
/// so a growing label does not rasterise a new atlas every frame). Also measures text for the interface.
/// </summary>
internal sealed unsafe class FontAtlases : ITextMeasurer, IDisposable
{
    static readonly int[] Codepoints = BuildCodepoints();

    readonly string? fontPath;
    readonly Dictionary<int, Font> bySize = new();
    readonly Font fallback;

    public FontAtlases(string contentDir)
    {
        var dir = Path.Combine(contentDir, "fonts");
        fontPath = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ttf").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault() : null;
        fallback = Raylib.GetFontDefault();
        if (fontPath == null)
            Log.Error($"No font file (*.ttf) in {dir}; texts use raylib's built-in pixel font. Put the game's TTF back in content/fonts/.");
    }

    public string? FontPath => fontPath;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2026, 0x2192, 0x2190, 0x2022, 0x2713 });
        return list.ToArray();
    }

    /// <summary>The atlas size that serves a requested pixel size.</summary>
    public static int AtlasSize(float fontSize)
    {
        int s = (int)MathF.Round(Math.Clamp(fontSize, 6f, 256f));
        if (s <= 24) return s;
        if (s <= 64) return s / 2 * 2;
        return s / 4 * 4;
    }

    /// <summary>
    /// The pixel size text is drawn at: small sizes take their atlas's own size, so each glyph lands 1:1 on
    /// whole pixels (a scaled small glyph blurs, and rounding each letter's place squeezes the spaces).
    /// </summary>
    public static float DrawSize(float fontSize)
    {
        int atlas = AtlasSize(fontSize);
        return atlas <= 24 ? atlas : fontSize;
    }

    public Font Get(float fontSize)
    {
        if (fontPath == null) return fallback;
        int size = AtlasSize(fontSize);
        if (bySize.TryGetValue(size, out var font)) return font;
        fixed (int* cps = Codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(fontPath + "\0");
            fixed (byte* p = bytes) font = Raylib.LoadFontEx((sbyte*)p, size, cps, Codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"The font {fontPath} could not be read; texts use raylib's built-in pixel font. Replace the file with a valid TTF.");
            font = fallback;
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        bySize[size] = font;
        return font;
    }

    public int AtlasCount => bySize.Count;

    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> pixels.</summary>
    public static float Advance(Font font, int codepoint, float fontSize, out int glyphIndex)
    {
        glyphIndex = Raylib.GetGlyphIndex(font, codepoint);
        float scale = fontSize / font.BaseSize;
        var g = font.Glyphs[glyphIndex];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyphIndex].Width) * scale;
    }

    /// <summary>Width of one line (no '\n' inside) from <paramref name="start"/>, <paramref name="length"/> characters long.</summary>
    public static float LineWidth(Font font, ReadOnlySpan<char> text, int start, int length, float fontSize)
    {
        float w = 0f;
        for (int i = start; i < start + length; i++) w += Advance(font, text[i], fontSize, out _);
        return w;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var font = Get(fontSize);
        float drawn = DrawSize(fontSize);
        float widest = 0f;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(font, text, start, i - start, drawn));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * UiDrawCommand.LineSpacing * fontSize);
    }

    public void Dispose()
    {
        foreach (var f in bySize.Values)
            if (f.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(f);
        bySize.Clear();
    }
}
