using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>The content of content/levels/NAME.json: the level preset and its scene data.</summary>
public sealed class LevelFile
{
    public LevelPreset preset = new();
    public LevelSceneData scene = new();
}

/// <summary>content/levels/index.json: level file names (without extension) in play order.</summary>
public sealed class LevelIndex
{
    public List<string> levels = new();
}

/// <summary>A level read from content: its file name, its preset with the picture, its scene data.</summary>
public sealed class LevelDefinition
{
    public required string name;
    public required LevelPreset preset;
    public required LevelSceneData scene;
    public string jsonPath = "";
    public string picturePath = "";

    /// <summary>Faults for preset fields the file leaves out: the game and the check both refuse such a level.</summary>
    public List<string> missingFields = new();
}
