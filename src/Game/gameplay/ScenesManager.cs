/*
 * Keeps the player's place in the level list in the preferences store and loads scenes by their
 * preset's scene name. On creation it indexes the presets by name, then resolves the saved name to
 * a preset and loads it. Moving on or restarting follows one pattern: store the level name, reset
 * upgrades and money, then load. The start, completion and failure methods pass the stored level
 * number and attempt count to analytics. Apart from this runtime state, a static tool reorders the
 * level index on disk, sharing its size ordering with the instance version.
 */
using System.Globalization;
using System.Text.Json;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Foundation;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.Save;

namespace MosaicCrew.Gameplay;

/// <summary>
/// Which level is played: the saved one at start-up, the next after a win (wrapping round while the level
/// number keeps counting), the same one after a loss; reports level start, completion and failure.
/// </summary>
public sealed class ScenesManager : Singleton<ScenesManager>
{
    /// <summary>
    /// Holds a scene name and not a position, so reordering the presets does not change which level
    /// is resumed.
    /// </summary>
    public const string SAVE_CURRENT_LEVEL = "LEVEL_CURRENT";
    /// <summary>
    /// Counts levels reached, starting from 1 when absent. It is not an index into the presets and
    /// can exceed their number.
    /// </summary>
    public const string SAVE_LEVEL_INDEX = "LEVEL_INDEX";
    public const string SAVE_LEVEL_ATTEMPT = "LEVEL_ATTEMPT";

    public LevelPreset[] presets = Array.Empty<LevelPreset>();
    [RuntimeState] public LevelPreset? currentScene;
    [RuntimeState] Dictionary<string, LevelPreset> presetsByName = new(StringComparer.Ordinal);

    protected override void Created()
    {
        base.Created();
        // The name table must exist before the save is read; with an empty table every saved name
        // would look unknown and its progress would be cleared.
        SetupPresets();
        LoadSave(true);
    }

    void SetupPresets()
    {
        presetsByName = new Dictionary<string, LevelPreset>(StringComparer.Ordinal);
        foreach (var preset in presets)
        {
            if (!presetsByName.TryAdd(preset.sceneName, preset))
                Log.Error($"Two levels share the scene name \"{preset.sceneName}\"; the later one is never played. Rename one in content/levels.");
        }
    }

    public void LoadSave(bool force)
    {
        if (presets.Length == 0)
        {
            Log.Error("No level is listed in content/levels/index.json; there is nothing to play.");
            return;
        }
        // Without a saved name the first preset is used, and its name is not stored at this point.
        var preset = presets[0];
        if (Preferences.HasKey(SAVE_CURRENT_LEVEL))
        {
            var saved = Preferences.GetString(SAVE_CURRENT_LEVEL, "");
            var found = FindScene(saved);
            if (found != null) preset = found;
            else
            {
                // The level list changed since the save: its progress, money and upgrades belong to a
                // level that is gone, and a save that happened to fit would land on the wrong level.
                Log.Warning($"Saved level \"{saved}\" is not in the level list; starting from the first level \"{preset.sceneName}\".");
                // The old progress is wiped before the load below, so the first level does not
                // start with it. Storing the new name makes the next start find a listed level and
                // skip this branch.
                SaveManager.ClearLevelKeys();
                PlayerInventory.instance?.ResetUpgrades();
                PlayerWallet.instance?.ResetMoney();
                SetScene(preset);
            }
        }
        LoadScene(preset, force);
    }

    public int GetLevelIndex() => Preferences.GetInt(SAVE_LEVEL_INDEX, 1);

    public void NextScene()
    {
        if (presets.Length == 0) return;
        // Both a missing current level and one not in the list give -1, so the next is preset 0.
        // With three presets, position 2 leads to 3, which wraps to 0.
        int a = currentScene == null ? -1 : Array.IndexOf(presets, currentScene);
        var next = presets[MathExtension.Repeat(a + 1, presets.Length)];
        SetScene(next);
        // Rises on a wrap too: after level 3 of three, the first preset is played again as level
        // 4.
        SetLevelIndex();
        PlayerInventory.instance?.ResetUpgrades();
        PlayerWallet.instance?.ResetMoney();
        // Must come before the load, or the next level could find the save of the board just
        // finished.
        SaveManager.instance?.ClearSave();
        LoadScene(next, true);
    }

    /// <summary>
    /// Replays the current level with the level number unchanged. If none has been chosen yet, the
    /// choice is left to the saved name.
    /// </summary>
    public void ResetScene()
    {
        if (currentScene == null) { LoadSave(true); return; }
        SetScene(currentScene);
        PlayerInventory.instance?.ResetUpgrades();
        PlayerWallet.instance?.ResetMoney();
        LoadScene(currentScene, true);
    }

    public void LevelStart() => AnalyticsEvents.LevelStart(GetLevelIndex());

    public void LevelComplete() => AnalyticsEvents.LevelComplete(GetLevelIndex(), GetLevelAttempt());

    public void LevelFail()
    {
        // The failure event carries only the level number; the raised count is sent later by the
        // completion event. Starting from no stored count, two losses and then a win report 2.
        IncreaseLevelAttempt();
        AnalyticsEvents.LevelFail(GetLevelIndex());
    }

    /// <summary>Logs each level's size and orders <see cref="presets"/> by it, smallest first (stable).</summary>
    public void SortValues()
    {
        presets = BySize(presets, line => Log.Info(line));
        // The table is rebuilt because the first of two equal scene names wins, and sorting may
        // change which comes first.
        SetupPresets();
    }

    /// <summary>The presets ordered by <see cref="LevelPreset.CellsAmount"/>, equal sizes keeping their order; one "{0} - {1}" line each.</summary>
    public static LevelPreset[] BySize(IReadOnlyList<LevelPreset> presets, Action<string> write)
    {
        var sized = new List<(LevelPreset preset, int cells)>(presets.Count);
        foreach (var preset in presets)
        {
            // Counted once per preset and kept for the sort, so lines are written in the incoming
            // order, not the sorted one.
            int cells = preset.CellsAmount();
            write(string.Format(CultureInfo.InvariantCulture, "{0} - {1}", preset.sceneName, cells));
            sized.Add((preset, cells));
        }
        // OrderBy is stable: equal sizes keep the designers' order.
        return sized.OrderBy(p => p.cells).Select(p => p.preset).ToArray();
    }

    /// <summary>
    /// Designer tool: prints each level's size and rewrites content/levels/index.json smallest first.
    /// Nothing is written unless every listed level loads.
    /// </summary>
    public static int SortValues(string contentDir, TextWriter output)
    {
        var indexPath = LevelContent.IndexPath(contentDir);
        try
        {
            var index = LevelContent.LoadIndex(contentDir);
            // Maps each loaded preset back to its name in the index, which need not equal its
            // scene name. Comparing by reference keeps two levels with equal content apart.
            var byPreset = new Dictionary<LevelPreset, string>(ReferenceEqualityComparer.Instance);
            var loaded = new List<LevelPreset>();
            foreach (var name in index.levels)
            {
                // A level that fails to load throws here, before any write, which leaves the index
                // as it was.
                var level = LevelContent.Load(contentDir, name);
                byPreset[level.preset] = name;
                loaded.Add(level.preset);
            }
            var sorted = BySize(loaded, output.WriteLine);
            index.levels = sorted.Select(p => byPreset[p]).ToList();
            // The text goes to a neighbouring temporary file that then replaces the index, so a
            // write that breaks off halfway cannot leave a truncated index.
            var temp = indexPath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(index, ContentJson.Options) + "\n");
            File.Move(temp, indexPath, true);
            output.WriteLine($"{indexPath}: {index.levels.Count} levels ordered by size.");
            return 0;
        }
        catch (ContentException e)
        {
            output.WriteLine($"{e.Message} The level order was not changed.");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{indexPath}: cannot write the level order ({e.Message}). The level order was not changed.");
            return 1;
        }
    }

    void SetScene(LevelPreset scenePreset) => Preferences.SetString(SAVE_CURRENT_LEVEL, scenePreset.sceneName);

    void SetLevelIndex() => Preferences.SetInt(SAVE_LEVEL_INDEX, GetLevelIndex() + 1);

    /// <summary>
    /// The match is exact, including case; null tells the caller that the saved level is no longer
    /// listed.
    /// </summary>
    LevelPreset? FindScene(string sceneName) => presetsByName.TryGetValue(sceneName, out var p) ? p : null;

    void IncreaseLevelAttempt() => Preferences.SetInt(SAVE_LEVEL_ATTEMPT, GetLevelAttempt() + 1);

    int GetLevelAttempt() => Preferences.GetInt(SAVE_LEVEL_ATTEMPT, 0);

    void LoadScene(LevelPreset asset, bool forceLoad)
    {
        // Set before the load, so code run by the loading scene already sees the new level.
        // Without forceLoad only this choice is recorded and the running scene stays.
        currentScene = asset;
        if (forceLoad) Runtime.Current.Scenes.Load(asset.sceneName);
    }
}
