namespace MosaicCrew.Tools.Import;

/// <summary>What an import wrote.</summary>
public sealed class ImportResult
{
    public required string jsonPath, picturePath, previewPath;
    public required string sceneName;
    /// <summary>Why the preview could not be written; empty when it was.</summary>
    public string previewError = "";
    public int width, height, colours, tiles;
    /// <summary>Where the level went in levels/index.json, from 0.</summary>
    public int indexPosition;
    public int indexCount;
    /// <summary>Colours of the picture before the reduction (holes not counted).</summary>
    public int sourceColours;
    /// <summary>How many colours had to take another colour for their pieces.</summary>
    public int targetsMoved;
}
