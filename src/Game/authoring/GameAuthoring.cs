using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;
using MosaicCrew.Save;

namespace MosaicCrew.Authoring;

/// <summary>The game's composition root: reads the content, registers the global template and one scene per level.</summary>
public static class GameAuthoring
{
    /// <summary>
    /// Prepares <paramref name="runtime"/> to play. Returns no scene name: the level progression on the
    /// global object loads the saved level (or the first) when it is created. A broken content file raises
    /// <see cref="InvalidDataException"/> with the file and the fix.
    /// </summary>
    public static string? Boot(Runtime runtime, string? contentDir, string? level)
    {
        ContentPaths.Override(contentDir);
        GameContent content;
        try { content = GameContent.Load(); }
        catch (ContentException e) { throw new InvalidDataException(e.Message, e); }
        if (content.levels.Count == 0)
            throw new InvalidDataException($"No playable level in {LevelContent.IndexPath(ContentPaths.Root)}; run the validate-levels command to see why.");
        Install(runtime, content);
        ForgetVanishedLevel(content);
        if (level != null) ChooseLevel(content, level);
        return null;
    }

    public static void Install(Runtime runtime, GameContent content)
    {
        var presets = content.levels.Select(l => l.preset).ToArray();
        GlobalTemplate.Install(runtime, GlobalTemplate.Build(content.gameSettings, presets, content.sounds));
        LevelScene.Register(runtime, content);
    }

    /// <summary>
    /// A saved current level that is no longer in the list (the content changed): what belonged to it
    /// (its progress, money and upgrades) goes, and the first level becomes current, so nothing of it can
    /// land on another level.
    /// </summary>
    static void ForgetVanishedLevel(GameContent content)
    {
        if (!Preferences.HasKey(ScenesManager.SAVE_CURRENT_LEVEL)) return;
        var saved = Preferences.GetString(ScenesManager.SAVE_CURRENT_LEVEL, "");
        if (content.levels.Any(l => l.preset.sceneName == saved)) return;
        var first = content.levels[0].preset.sceneName;
        Log.Warning($"Saved level \"{saved}\" is not in the level list; starting from the first level \"{first}\" with its progress, money and upgrades afresh.");
        ForgetLevel(content, first);
    }

    static void ForgetLevel(GameContent content, string newCurrent)
    {
        Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, newCurrent);
        SaveManager.ClearLevelKeys();
        Preferences.DeleteKey(PlayerWallet.MONEY_SAVE_NAME);
        content.moveSpeedUpgrade.UpgradePreset().ResetSave();
    }

    /// <summary>Starts a named level (its file or scene name) afresh, also when it is the saved one: its progress, money and upgrades start over.</summary>
    static void ChooseLevel(GameContent content, string name)
    {
        var chosen = content.levels.FirstOrDefault(l => string.Equals(l.name, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(l.preset.sceneName, name, StringComparison.OrdinalIgnoreCase));
        if (chosen == null)
        {
            Log.Error($"--level {name}: no such level. Levels: {string.Join(", ", content.levels.Select(l => l.name))}. Playing the saved level instead.");
            return;
        }
        var scene = chosen.preset.sceneName;
        ForgetLevel(content, scene);
    }
}
