namespace MosaicCrew.Tools.Import;

/// <summary>What the designer asked of one import.</summary>
public sealed class ImportRequest
{
    /// <summary>Longest side of an imported board, in pixels, unless --size says otherwise.</summary>
    public const int DEFAULT_SIZE = 20;
    /// <summary>Colours of an imported level unless --colours says otherwise: few enough that the level is won.</summary>
    public const int DEFAULT_COLOURS = 6;
    public const int MAX_COLOURS = 16;

    public required string file;
    public required string name;
    public required string contentDir;
    public int maxWidth = DEFAULT_SIZE, maxHeight = DEFAULT_SIZE;
    public int colours = DEFAULT_COLOURS;
    public int cellScale = 1;
    /// <summary>Replace a level of the same name instead of refusing.</summary>
    public bool replace;
    /// <summary>Where the preview picture goes; null: the temporary folder.</summary>
    public string? previewPath;
    /// <summary>Whether a window may be opened for the preview (the level's first frame) when a display is there.</summary>
    public bool windowPreview = true;

    /// <summary>Parses --size: "N" (the longest side) or "WxH" (the box the picture fits in).</summary>
    public static bool TryParseSize(string text, int cellScale, out int width, out int height, out string error)
    {
        width = height = 0;
        error = "";
        int max = Authoring.LevelValidator.MAX_TILES_PER_SIDE / Math.Max(1, cellScale);
        var parts = text.Split('x', 'X');
        bool ok = parts.Length switch
        {
            1 => int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width) && (height = width) == width,
            2 => int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
                 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height),
            _ => false,
        };
        if (!ok)
        {
            error = $"--size {text}: expected N (the longest side in pixels, for example 20) or WIDTHxHEIGHT (for example 24x16). Fix: for example --size {DEFAULT_SIZE}.";
            return false;
        }
        if (width < 2 || height < 2 || width > max || height > max)
        {
            error = $"--size {text}: each side must be 2 to {max} pixels (the board may be at most {Authoring.LevelValidator.MAX_TILES_PER_SIDE} tiles wide at --cell-scale {cellScale}). Fix: for example --size {DEFAULT_SIZE}.";
            return false;
        }
        return true;
    }
}
