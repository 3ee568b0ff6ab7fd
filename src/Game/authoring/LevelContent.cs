using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Imaging;

namespace MosaicCrew.Authoring;

/// <summary>Reads levels from a content folder: content/levels/index.json, then NAME.json and NAME.png of each.</summary>
public static class LevelContent
{
    public static string LevelsDir(string contentDir) => Path.Combine(contentDir, "levels");
    public static string IndexPath(string contentDir) => Path.Combine(LevelsDir(contentDir), "index.json");

    public static LevelIndex LoadIndex(string contentDir) => ContentJson.Load<LevelIndex>(IndexPath(contentDir));

    /// <summary>One level with its picture; a broken file raises <see cref="ContentException"/> naming the file and the fault.</summary>
    public static LevelDefinition Load(string contentDir, string name)
    {
        if (NameFault(name) is { } fault) throw new ContentException($"{IndexPath(contentDir)}: {fault}");
        var dir = LevelsDir(contentDir);
        var jsonPath = Path.Combine(dir, name + ".json");
        var pngPath = Path.Combine(dir, name + ".png");
        var text = ContentJson.ReadText(jsonPath);
        var file = ContentJson.Parse<LevelFile>(text, jsonPath);
        NoNullEntries(file.preset.puzzleSettings, "preset.puzzleSettings", jsonPath);
        NoNullEntries(file.scene.obstacles, "scene.obstacles", jsonPath);
        var missing = LevelFields.Missing(jsonPath, text);
        try { file.preset.texture = PictureDecoder.Load(pngPath, LevelValidator.MAX_TILES_PER_SIDE); }
        catch (PictureException e) { throw new ContentException(e.Message); }
        return new LevelDefinition { name = name, preset = file.preset, scene = file.scene, jsonPath = jsonPath, picturePath = pngPath, missingFields = missing };
    }

    // The reader refuses null for a field, not for an entry of a list.
    static void NoNullEntries<T>(List<T> list, string field, string path) where T : class
    {
        int i = list.IndexOf(null!);
        if (i >= 0) throw new ContentException($"{path}: field '{field}[{i}]' is null. Fix: write the entry as an object {{ ... }} or remove it.");
    }

    /// <summary>Why an entry of the level list cannot name a level file, or null when it can.</summary>
    public static string? NameFault(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "a level entry is empty. Fix: write the level's file name without \".json\".";
        var shown = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(name);
        foreach (char c in name)
            if (char.IsControl(c) || c is '/' or '\\' || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
                return $"level entry \"{shown}\" holds a character a file name cannot (a control character or a slash). Fix: write the level's plain file name.";
        if (name is "." or ".." || name.Trim() != name)
            return $"level entry \"{shown}\" is not a plain file name. Fix: write the level's file name without spaces around it.";
        return null;
    }

    /// <summary>
    /// Every level of the index in play order. Broken levels are left out with one log line each, so a bad
    /// file never stops the game; the returned list is empty only when nothing can be played.
    /// </summary>
    public static List<LevelDefinition> LoadAll(string contentDir)
    {
        var levels = new List<LevelDefinition>();
        LevelIndex index;
        try { index = LoadIndex(contentDir); }
        catch (ContentException e)
        {
            Log.Error($"{e.Message} No level can be played until the level list is fixed (run the validate-levels command).");
            return levels;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in index.levels)
        {
            if (NameFault(name) is { } fault)
            {
                Log.Error($"{IndexPath(contentDir)}: {fault} The entry is skipped.");
                continue;
            }
            if (!names.Add(name))
            {
                Log.Error($"{IndexPath(contentDir)}: level '{name}' is listed twice; the second entry is skipped.");
                continue;
            }
            try
            {
                var level = Load(contentDir, name);
                var faults = LevelValidator.CheckLevel(level);
                if (faults.Count > 0)
                {
                    Log.Error($"Level '{name}' is skipped: {faults[0]}{(faults.Count > 1 ? $" (and {faults.Count - 1} more; run the validate-levels command)" : "")}");
                    continue;
                }
                levels.Add(level);
            }
            catch (ContentException e)
            {
                Log.Error($"Level '{name}' is skipped: {e.Message}");
            }
        }
        return levels;
    }
}
