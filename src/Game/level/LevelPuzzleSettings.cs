using System.Text.Json.Serialization;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Level;

/// <summary>One colour of a level picture and how its pieces are shown.</summary>
public sealed class LevelPuzzleSettings
{
    /// <summary>The colour exactly as read from the picture: the key binding pixels, tiles, pieces and groups.</summary>
    public Color pixelColor;

    /// <summary>The colour the pieces are shown in once unlocked.</summary>
    public Color targetColor;

    /// <summary>Designer information (the colour's pixel count); not read while the game runs.</summary>
    public int colorAmount;

    [JsonConstructor]
    public LevelPuzzleSettings(Color pixelColor)
    {
        this.pixelColor = pixelColor;
        targetColor = pixelColor;
        colorAmount = 0;
    }
}
