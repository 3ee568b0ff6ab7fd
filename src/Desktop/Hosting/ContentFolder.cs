namespace MosaicCrew.Desktop.Hosting;

/// <summary>The content folder: --content DIR, else content/ next to the program.</summary>
public static class ContentFolder
{
    public static string Resolve(LaunchOptions options) =>
        Path.GetFullPath(options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
}
