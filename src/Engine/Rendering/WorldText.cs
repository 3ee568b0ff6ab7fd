using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Rendering;

/// <summary>Text placed in the world (floating money), drawn centred on the object and turned to face the camera.</summary>
public sealed class WorldText : Component, IColorTarget, IAlphaTarget, IDrawn
{
    public bool enabled = true;
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.5f;
    public Color color = Color.white;
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
    public bool facesCamera = true;

    [RuntimeState] DrawSlot drawSlot;
    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.texts);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.texts, leaving: true);

    public Color TweenColor { get => color; set => color = value; }
    public float TweenAlpha { get => color.a; set => color = color.WithAlpha(value); }

    public bool IsVisible => enabled && IsAlive && Owner.ActiveInHierarchy && text.Length > 0 && color.a > 0f;
}
