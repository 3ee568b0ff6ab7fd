using MosaicCrew.Authoring;

namespace MosaicCrew.Tools.Tests;

/// <summary>A throw-away content folder: the shipped records and font, and the chosen shipped levels in their order.</summary>
public sealed class TempContent : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "mosaic-tools-" + Guid.NewGuid().ToString("N"));

    public TempContent(params string[] levels)
    {
        var shipped = ContentPaths.DefaultRoot;
        foreach (var sub in new[] { "records", "fonts" })
        {
            Directory.CreateDirectory(Path.Combine(dir, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, sub))) System.IO.File.Copy(f, Path.Combine(dir, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(LevelContent.LevelsDir(dir));
        foreach (var name in levels)
            foreach (var ext in new[] { ".json", ".png" })
                System.IO.File.Copy(Path.Combine(shipped, "levels", name + ext), Path.Combine(dir, "levels", name + ext));
        System.IO.File.WriteAllText(LevelContent.IndexPath(dir), "{ \"levels\": [" + string.Join(", ", levels.Select(l => $"\"{l}\"")) + "] }");
    }

    public string Levels => LevelContent.LevelsDir(dir);

    public string File(string name) => Path.Combine(dir, name);

    /// <summary>Every file of the level folder with its bytes, to show that a failed step left nothing behind.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(Levels).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(System.IO.File.ReadAllBytes(f)));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
