using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// How a surface looks: main colour (alpha below 1 draws it see-through), an optional texture by content
/// name with offset and tiling, and whether light shades it. Shared between renderers unless copied.
/// </summary>
public sealed class Material : IColorTarget, IAlphaTarget
{
    public string name = "Material";
    public Color color = Color.white;
    /// <summary>Texture name under content/textures without extension; null for plain colour.</summary>
    public string? texture;
    public Vector2 textureOffset;
    public Vector2 textureScale = Vector2.One;
    /// <summary>Unlit surfaces show their colour as is (effects, markers).</summary>
    public bool unlit;

    public Material() { }

    public Material(Color color, string? name = null)
    {
        this.color = color;
        if (name != null) this.name = name;
    }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        texture = source.texture;
        textureOffset = source.textureOffset;
        textureScale = source.textureScale;
        unlit = source.unlit;
    }

    public bool IsTransparent => color.a < 0.999f;

    /// <summary>The main colour under its customary name.</summary>
    public Color mainColor { get => color; set => color = value; }

    public Color TweenColor { get => color; set => color = value; }
    public float TweenAlpha { get => color.a; set => color = color.WithAlpha(value); }

    public Vector2 mainTextureOffset { get => textureOffset; set => textureOffset = value; }

    public override string ToString() => $"{name} {color.ToHex()}";
}
