using MosaicCrew.Foundation;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// Lets empty tiles hint at the colour that belongs on them, so the picture can be read before it is laid,
/// yet never passes for a laid piece: the empty tile is greyer than its colour and a shade darker (or paler, for mid tones), and a
/// small square of the colour, ringed in a darker tone of it, sits flat in its middle. A placed piece
/// stands proud over all of it in its full colour. Runs once, in the first frame after the board is built;
/// tiles of one colour share their materials.
/// </summary>
public sealed class LevelBoardTint : Behaviour
{
    public LevelTilesManager? tilesManager;
    public Color baseColor = Color.white;
    public float hint = 0.35f;

    /// <summary>How much darker an empty tile is than the blend of board and colour.</summary>
    public const float EMPTY_SHADE = 0.68f;

    /// <summary>Share of the colour an empty tile keeps after greying (0 grey, 1 the full hue).</summary>
    public const float HINT_SATURATION = 0.45f;

    const float MarkSize = 0.34f, MarkHeight = 0.012f, TileTop = BoardShapes.TILE_HEIGHT * 0.5f;

    /// <summary>
    /// Below this many pixels across (the mark's bounding sphere, about 1.7 times its width) only its top is
    /// drawn: its rim is then under a quarter of a pixel tall. Every empty tile has one, so on a large board
    /// the rims are thousands of triangles no one could see.
    /// </summary>
    public const float MARK_TOP_ONLY_BELOW_PIXELS = 12f;

    /// <summary>The hint square as a unit box without the faces never seen (it lies on its tile, which never turns).</summary>
    public static readonly Mesh MarkMesh = BuildMarkMesh();

    static Mesh BuildMarkMesh()
    {
        var mesh = BoardMeshes.OpenBox(ColourMarksSwitch.HINT_SQUARE, Vector3.Zero, Vector3.One, -Axes.Up, Vector3.UnitZ);
        mesh.Coarse = BoardMeshes.OpenBox(ColourMarksSwitch.HINT_SQUARE + " (top)", Vector3.Zero, Vector3.One,
            -Axes.Up, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX);
        mesh.CoarseBelowPixels = MARK_TOP_ONLY_BELOW_PIXELS;
        return mesh;
    }

    protected override void Frame()
    {
        var tiles = tilesManager;
        if (tiles == null || tiles.preset == null || tiles.levelTiles.Count == 0) return;
        var settings = tiles.preset.puzzleSettings;
        foreach (var (pixelColor, list) in tiles.levelTiles)
        {
            int id = tiles.preset.IndexOfColor(pixelColor);
            var target = id >= 0 ? settings[id].targetColor.WithAlpha(1f) : pixelColor;
            var material = new Material(EmptyTileColor(baseColor, target, hint), "Tile");
            var mark = new Material(target, "Tile Hint");
            foreach (var tile in list)
            {
                if (tile.GetComponent<MeshRenderer>() is { } slab) slab.sharedMaterial = material;
                // A tile laid before the tint (restored progress) has its piece over where the square would be.
                if (tile.isCompleted) continue;
                ShapeParts.Add(tile.Transform, ColourMarksSwitch.HINT_SQUARE, MarkMesh, mark, new Vector3(0f, TileTop + MarkHeight * 0.5f, 0f),
                    new Vector3(MarkSize, MarkHeight, MarkSize));
            }
        }
        Enabled = false;
    }

    /// <summary>The empty tile: the board's colour tinted with a greyed share of the piece colour, a shade darker.</summary>
    public static Color EmptyTileColor(Color board, Color target, float hint)
    {
        float grey = 0.299f * target.r + 0.587f * target.g + 0.114f * target.b;
        var muted = Color.Lerp(new Color(grey, grey, grey, 1f), target, HINT_SATURATION);
        var c = Color.Lerp(board, muted, hint);
        // Usually a shade darker; a mid-tone colour that the darker tile would match gets a paler tile instead.
        var darker = new Color(c.r * EMPTY_SHADE, c.g * EMPTY_SHADE, c.b * EMPTY_SHADE, 1f);
        var paler = Color.Lerp(c, Color.white, 0.55f).WithAlpha(1f);
        return ColorDifference.Of(darker, target) >= ColorDifference.CLEARLY_APART ? darker : paler;
    }
}
