using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// Draws one mesh with one material at its object's transform. <see cref="sharedMaterial"/> may be
/// shared with other renderers; reading <see cref="material"/> gives this renderer its own copy first,
/// so that a change of colour stays on this renderer.
/// </summary>
public sealed class MeshRenderer : Component, IDrawn
{
    public bool enabled = true;
    public Mesh? mesh;
    public Material? sharedMaterial;

    [RuntimeState] Material? ownMaterial;
    [RuntimeState] DrawSlot drawSlot;

    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.renderers);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.renderers, leaving: true);

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial != null ? new Material(sharedMaterial) : new Material();
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ownMaterial = value;
            sharedMaterial = value;
        }
    }

    /// <summary>The renderer's own materials (one per renderer here), copied on first use like <see cref="material"/>.</summary>
    public Material[] materials
    {
        get => new[] { material };
        set { if (value.Length > 0) material = value[0]; }
    }

    /// <summary>True once this renderer holds a material of its own.</summary>
    public bool HasOwnMaterial => ownMaterial != null && ReferenceEquals(ownMaterial, sharedMaterial);

    /// <summary>Drawn this frame: enabled, with a mesh, on an active object.</summary>
    public bool IsVisible => enabled && mesh != null && IsAlive && Owner.ActiveInHierarchy;
}
