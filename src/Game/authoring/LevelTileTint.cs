using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>Lets an empty tile hint at the colour that belongs on it, so the picture can be read before it is laid.</summary>
public sealed class LevelTileTint : Behaviour
{
    public MeshRenderer? slab;
    public Color baseColor = Color.white;
    public float hint = 0.25f;

    protected override void Started()
    {
        var tile = GetComponent<LevelTile>();
        var piece = tile?.puzzleRequested;
        if (slab == null || piece?.levelPreset == null) return;
        var target = piece.levelPreset.puzzleSettings[piece.puzzleID].targetColor;
        slab.material.color = Color.Lerp(baseColor, target.WithAlpha(1f), hint);
    }
}
