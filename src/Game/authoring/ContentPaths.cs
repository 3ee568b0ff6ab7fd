namespace MosaicCrew.Authoring;

/// <summary>
/// Where the designer data lives: the content folder copied next to the binaries, unless the command line
/// (`--content DIR`) or a tool points elsewhere.
/// </summary>
public static class ContentPaths
{
    public const string FOLDER_NAME = "content";

    static string? overrideRoot;

    /// <summary>The content folder in use.</summary>
    public static string Root => overrideRoot ?? DefaultRoot;

    /// <summary>The folder next to the binaries.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, FOLDER_NAME);

    public static string Levels => Path.Combine(Root, "levels");
    public static string Records => Path.Combine(Root, "records");
    public static string Fonts => Path.Combine(Root, "fonts");
    public static string LevelIndex => Path.Combine(Levels, "index.json");

    /// <summary>Points the game at another content folder; null or empty goes back to the default.</summary>
    public static void Override(string? root) =>
        overrideRoot = string.IsNullOrWhiteSpace(root) ? null : Path.GetFullPath(root);

    public static string Record(string name) => Path.Combine(Records, name + ".json");
    public static string LevelJson(string name) => Path.Combine(Levels, name + ".json");
    public static string LevelPicture(string name) => Path.Combine(Levels, name + ".png");
}
