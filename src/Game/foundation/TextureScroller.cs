using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Foundation;

/// <summary>Scrolls the main texture of a renderer at a constant rate (conveyor belts, flowing water).</summary>
public sealed class TextureScroller : Behaviour
{
    MeshRenderer? rendererTarget;
    Vector2 scroll;
    float scrollSpeed;

    /// <summary>The renderer whose material scrolls; when empty, the first on the object or its children.</summary>
    public MeshRenderer? RendererTarget { get => rendererTarget; set => rendererTarget = value; }

    /// <summary>Direction and rate per axis.</summary>
    public Vector2 Scroll { get => scroll; set => scroll = value; }

    /// <summary>Common speed factor.</summary>
    public float ScrollSpeed { get => scrollSpeed; set => scrollSpeed = value; }

    protected override void Started()
    {
        if (rendererTarget == null) rendererTarget = GetComponentInChildren<MeshRenderer>(true);
    }

    protected override void Frame()
    {
        if (rendererTarget == null || !rendererTarget.IsAlive) return;
        var material = rendererTarget.material;
        float time = GameTime.time;
        material.textureOffset = new Vector2(time * scroll.X * scrollSpeed, time * scroll.Y * scrollSpeed);
        rendererTarget.material = material;
    }
}
