using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>A soft dark disc on the ground under the object (characters, pieces); it fades as the object rises.</summary>
public sealed class BlobShadow : Component, IDrawn
{
    public bool enabled = true;
    public float radius = 0.5f;
    /// <summary>0..1, multiplied with the light's shadow strength.</summary>
    public float opacity = 1f;
    /// <summary>World height of the disc: just above the surface the object stands on.</summary>
    public float groundHeight = 0.01f;
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float fadeHeight = 3f;
    /// <summary>When set, an oval of these half widths on x and z (world units, the object's scale ignored) instead of the round <see cref="radius"/>.</summary>
    public System.Numerics.Vector2 extents;

    [RuntimeState] DrawSlot drawSlot;
    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.shadows);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.shadows, leaving: true);

    /// <summary>Opacity for an object at world height <paramref name="y"/>.</summary>
    public float OpacityAt(float y)
    {
        float above = MathF.Max(0f, y - groundHeight);
        return opacity * Math.Clamp(1f - above / MathF.Max(fadeHeight, 1e-3f), 0f, 1f);
    }
}
