using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// Lets empty tiles hint at the colour that belongs on them, so the picture can be read before it is laid.
/// Runs once, in the first frame after the board is built; tiles of one colour share one material.
/// </summary>
public sealed class LevelBoardTint : Behaviour
{
    public LevelTilesManager? tilesManager;
    public Color baseColor = Color.white;
    public float hint = 0.35f;

    protected override void Frame()
    {
        var tiles = tilesManager;
        if (tiles == null || tiles.preset == null || tiles.levelTiles.Count == 0) return;
        var settings = tiles.preset.puzzleSettings;
        foreach (var (pixelColor, list) in tiles.levelTiles)
        {
            int id = tiles.preset.IndexOfColor(pixelColor);
            var target = id >= 0 ? settings[id].targetColor.WithAlpha(1f) : pixelColor;
            var material = new Material(Color.Lerp(baseColor, target, hint), "Tile");
            foreach (var tile in list)
            {
                if (tile.GetComponent<MeshRenderer>() is { } slab) slab.sharedMaterial = material;
                tile.GetComponent<ColourMark>()?.SetBackground(material.color);
            }
        }
        Enabled = false;
    }
}
