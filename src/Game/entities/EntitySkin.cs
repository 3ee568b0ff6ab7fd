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

    public MeshRenderer? SkinRenderer => skinnedMeshRenderer;

    protected override void Created()
    {
        skinnedMeshRenderer ??= Owner.GetComponentInChildren<MeshRenderer>(true);
        if (skinnedMeshRenderer == null) return;
        var settings = GameManager.instance?.gameSettings;
        Color color = settings != null && settings.uniformEntityColors
            ? settings.uniformSkinColor
            : entity?.entityStats?.entitySkinColor ?? Color.white;
        skinnedMeshRenderer.material.color = color;
    }
}
