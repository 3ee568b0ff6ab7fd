using System.Numerics;
using System.Text.Json.Serialization;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Level;

/// <summary>
/// A level: its picture, the scene that holds it, the tile size and the colours of the picture. Every
/// pixel that is not (0, 0, 0, 0) becomes a block of cellScale x cellScale tiles. Read-only at run time.
/// </summary>
public sealed class LevelPreset
{
    public const string DEFAULT_NAME = "Level Preset - ";

    public string sceneName = "";

    /// <summary>The level picture; loaded from the PNG beside the level's JSON.</summary>
    [JsonIgnore] public PixelImage? texture;

    public float cellSize = 1f;
    public int cellScale = 1;

    /// <summary>Edit-time level construction settings; not read while the game runs.</summary>
    public int borderAmount = 1;
    public float puzzleRadius = 2f;

    /// <summary>One entry per colour; the index is the colour's id (presetID of a group, puzzleID of a piece).</summary>
    public List<LevelPuzzleSettings> puzzleSettings = new();

    [JsonIgnore] public int width => Texture.Width;
    [JsonIgnore] public int height => Texture.Height;

    PixelImage Texture => texture ?? throw new InvalidOperationException($"Level '{sceneName}' has no picture.");

    public static bool IsClear(Color c) => c.r == 0f && c.g == 0f && c.b == 0f && c.a == 0f;

    /// <summary>World offset of tile (0, 0): the board is centred on the origin.</summary>
    public Vector3 WorldCenter()
    {
        float cs = cellSize;
        float sc = cellScale;
        float x = cs * 0.5f - (cs * width * sc) * 0.5f;
        float z = cs * 0.5f - (cs * height * sc) * 0.5f;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The level's size measure: twice the cell scale per board pixel. Orders the level list.</summary>
    public int CellsAmount()
    {
        var t = Texture;
        int amount = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (!IsClear(t.GetPixel(x, y))) amount += 2 * cellScale;
        return amount;
    }

    /// <summary>
    /// The workers' idle ring relative to tile (0, 0), in blocks of one pixel: the two rows above and below
    /// the picture (corners of the inner row included), then the two columns right and left of it.
    /// </summary>
    public List<Vector3> GetBorderPositions()
    {
        int w = width, h = height;
        var list = new List<Vector3>(4 * w + 4 * h + 8);
        for (int bx = -1; bx <= w; bx++)
        {
            list.Add(Block(bx, h));
            list.Add(Block(bx, h + 1));
            list.Add(Block(bx, -1));
            list.Add(Block(bx, -2));
        }
        for (int bz = 0; bz < h; bz++)
        {
            list.Add(Block(w, bz));
            list.Add(Block(w + 1, bz));
            list.Add(Block(-1, bz));
            list.Add(Block(-2, bz));
        }
        return list;
    }

    /// <summary>The idle ring in world space, at height 0.</summary>
    public List<Vector3> GetIdlePoints()
    {
        var list = GetBorderPositions();
        var c = WorldCenter();
        for (int i = 0; i < list.Count; i++) list[i] += c;
        return list;
    }

    Vector3 Block(int bx, int bz)
    {
        float cs = cellSize;
        float sc = cellScale;
        return new Vector3(cs * bx * sc, 0f, cs * bz * sc);
    }

    /// <summary>The colour id of a pixel colour, or -1.</summary>
    public int IndexOfColor(Color pixelColor)
    {
        for (int i = 0; i < puzzleSettings.Count; i++)
            if (puzzleSettings[i].pixelColor == pixelColor) return i;
        return -1;
    }
}
