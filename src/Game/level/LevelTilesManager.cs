/*
 * Turns each coloured pixel of the level picture into a square block of tiles and tracks how many
 * still wait for a piece. OnGameStarted fills the grid and the lists by colour, and each new tile
 * claims its piece from LevelPuzzlesManager, which must have loaded its groups first. Every placed
 * piece comes back through OnPuzzlePlaced, and the last one ends the game.
 */
using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Level;

/// <summary>Builds the board from the level picture and counts the tiles still waiting for their piece.</summary>
public sealed class LevelTilesManager : Singleton<LevelTilesManager>
{
    [RuntimeState] public LevelPreset? preset;
    [RuntimeState] public LevelDatabase? database;
    [RuntimeState] public Dictionary<Color, List<LevelTile>> levelTiles = new();
    /// <summary>
    /// Indexed by tile, not by pixel; cells of clear pixels stay null, so readers must check.
    /// </summary>
    [RuntimeState] public LevelTile?[,] gridTiles = new LevelTile?[0, 0];
    [RuntimeState] public int tilesAmount;
    /// <summary>Money the placed pieces paid since the level (or its restore) began, for the victory card.</summary>
    [RuntimeState] public float moneyEarned;

    public void OnGameStarted(LevelPreset preset, LevelDatabase database) => instance!.CreateTiles(preset, database);

    void CreateTiles(LevelPreset preset, LevelDatabase database)
    {
        this.preset = preset;
        this.database = database;
        levelTiles = new Dictionary<Color, List<LevelTile>>();
        gridTiles = new LevelTile?[preset.width * preset.cellScale, preset.height * preset.cellScale];
        var texture = preset.texture!;
        for (int textureY = 0; textureY < preset.height; textureY++)
        {
            for (int textureX = 0; textureX < preset.width; textureX++)
            {
                var pixelColor = texture.GetPixel(textureX, textureY);
                if (LevelPreset.IsClear(pixelColor)) continue;
                // The list must exist before the block is built, which adds to it by colour.
                if (!levelTiles.ContainsKey(pixelColor)) levelTiles.Add(pixelColor, new List<LevelTile>());
                CreateTiles(textureX, textureY, pixelColor);
            }
        }
    }

    void CreateTiles(int textureX, int textureY, Color pixelColor)
    {
        for (int i = 0; i < preset!.cellScale; i++)
        {
            for (int j = 0; j < preset.cellScale; j++)
            {
                // With cellScale 2, pixel (3, 1) fills x 6 to 7 and y 2 to 3.
                int x = textureX * preset.cellScale + j;
                int y = textureY * preset.cellScale + i;
                var tile = CreateTile(textureX, textureY, x, y);
                // Throws if no group of pieces is filed under exactly this colour.
                tile.Initialize(pixelColor);
                gridTiles[x, y] = tile;
                levelTiles[pixelColor].Add(tile);
                tilesAmount++;
            }
        }
    }

    LevelTile CreateTile(int textureX, int textureY, int x, int y)
    {
        float cs = preset!.cellSize;
        var c = preset.WorldCenter();
        var name = $"Level Tile [{textureX}, {textureY}] - [{x}, {y}]";
        // Grid y runs along world Z; the tile's height is a quarter of a cell below the centre's.
        var position = new Vector3(cs * x + c.X, cs * -0.5f * 0.5f + c.Y, cs * y + c.Z);
        var tile = SceneObjects.Instantiate(database!.levelTile!, name, position, Vector3.Zero, Transform, false);
        tile.Transform.LocalScale = new Vector3(cs, cs, cs);
        return tile;
    }

    /// <summary>
    /// Must come once per tile, or the count reaches zero at the wrong time. LevelTile adds to
    /// moneyEarned before this call, so the total is complete when the game finishes.
    /// </summary>
    public void OnPuzzlePlaced(LevelTile levelTile, bool vibrate)
    {
        if (vibrate) VibrationManager.instance!.Vibrate();
        tilesAmount--;
        if (tilesAmount <= 0) GameplayManager.instance!.GameFinished();
    }

    /// <summary>
    /// The live array, not a copy; it has no cells until the board is built.
    /// </summary>
    public LevelTile?[,] GetGridTiles() => gridTiles;
}
