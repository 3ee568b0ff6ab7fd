using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Level;
using Raylib_cs;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Textures and sprites by name: content/textures/NAME.png or content/sprites/NAME.png, loaded on first use.
/// "white" and "circle" are made in code. A missing one is reported once and drawn as plain colour.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly string contentDir;
    readonly Dictionary<string, Texture2D?> byName = new(StringComparer.Ordinal);

    public TextureCache(string contentDir)
    {
        this.contentDir = contentDir;
        var circle = Raylib.GenImageGradientRadial(128, 128, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        Circle = Raylib.LoadTextureFromImage(circle);
        Raylib.UnloadImage(circle);
        Raylib.SetTextureFilter(Circle, TextureFilter.Bilinear);
        byName["circle"] = Circle;
    }

    /// <summary>A soft white disc, opaque in the middle; particles use it.</summary>
    public Texture2D Circle { get; }

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "white") return null;
        if (byName.TryGetValue(name, out var cached)) return cached;
        if (ColourMarks.TryParseSprite(name, out var mark)) return byName[name] = MarkSprites.Make(mark);
        Texture2D? loaded = null;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains(".."))
        {
            foreach (var folder in new[] { "textures", "sprites" })
            {
                var path = Path.Combine(contentDir, folder, name + ".png");
                if (!File.Exists(path)) continue;
                var tex = Raylib.LoadTexture(path);
                if (Raylib.IsTextureValid(tex))
                {
                    // Tiled ground textures shimmer in the distance without mipmaps.
                    Raylib.GenTextureMipmaps(ref tex);
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                    loaded = tex;
                }
                break;
            }
        }
        if (loaded == null) Log.Warning($"Texture '{name}' was not found under {Path.Combine(contentDir, "textures")} or {Path.Combine(contentDir, "sprites")} (NAME.png); it is drawn as plain colour.");
        byName[name] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in byName.Values) if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        byName.Clear();
    }
}
