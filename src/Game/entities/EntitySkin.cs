using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Global;

namespace MosaicCrew.Entities;

/// <summary>Colours the worker's body once, when it is copied: its level's colour, or the shared one.</summary>
public sealed class EntitySkin : Behaviour
{
    internal Entity? entity;
    internal MeshRenderer? skinnedMeshRenderer;
    /// <summary>Further parts in the same colour (sleeves, hat): they share the body's own material.</summary>
    internal MeshRenderer[] skinParts = Array.Empty<MeshRenderer>();

    public MeshRenderer? SkinRenderer => skinnedMeshRenderer;

    protected override void Created()
    {
        skinnedMeshRenderer ??= Owner.GetComponentInChildren<MeshRenderer>(true);
        if (skinnedMeshRenderer == null) return;
        var settings = GameManager.instance?.gameSettings;
        Color color = settings != null && settings.uniformEntityColors
            ? settings.uniformSkinColor
            : entity?.entityStats?.entitySkinColor ?? Color.white;
        var material = skinnedMeshRenderer.material;
        material.color = color;
        for (int i = 0; i < skinParts.Length; i++)
            if (skinParts[i] != null) skinParts[i].sharedMaterial = material;
    }
}
