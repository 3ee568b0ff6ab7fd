using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// Every preset field must be written in a level file: a field left out would silently take a default the
/// designer never chose. The game and the level check both refuse such a level.
/// </summary>
static class LevelFields
{
    /// <summary>One fault per preset field that <paramref name="json"/> leaves out (the text parses already).</summary>
    public static List<string> Missing(string path, string json)
    {
        var faults = new List<string>();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return faults;
        if (!root.TryGetProperty("preset", out var preset) || preset.ValueKind != JsonValueKind.Object)
        {
            faults.Add($"{path}: field 'preset' is missing. Fix: add \"preset\": {{ {string.Join(", ", RecordFields(typeof(LevelPreset)).Select(f => $"\"{f}\": ..."))} }}.");
            return faults;
        }
        foreach (var field in RecordFields(typeof(LevelPreset)))
            if (!preset.TryGetProperty(field, out _))
                faults.Add($"{path}: field 'preset.{field}' is missing. Fix: add it (the game's default is {DefaultOf(field)}).");
        if (preset.TryGetProperty("puzzleSettings", out var settings) && settings.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var entry in settings.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object)
                    foreach (var field in RecordFields(typeof(LevelPuzzleSettings)))
                        if (!entry.TryGetProperty(field, out _))
                            faults.Add($"{path}: field 'preset.puzzleSettings[{i}].{field}' is missing. Fix: add it.");
                i++;
            }
        }
        return faults;
    }

    static IEnumerable<string> RecordFields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() == null)
            .Select(f => f.Name);

    static string DefaultOf(string presetField)
    {
        var f = typeof(LevelPreset).GetField(presetField);
        var v = f?.GetValue(new LevelPreset());
        return v switch
        {
            string s => $"\"{s}\"",
            float x => x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            int n => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "an empty list",
        };
    }
}
