using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Level;
using MosaicCrew.Save;
using MosaicCrew.UI;

namespace MosaicCrew.Gameplay;

/// <summary>Sets the level's parts up in their fixed order once every component of the scene exists.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public LevelPreset? preset;
    public LevelDatabase? database;

    /// <summary>The parts the start calls; tests swap in a recorder to pin the order.</summary>
    [RuntimeState] internal ILevelStartParts parts = LevelStartParts.Scene;

    protected override void Started() => StartLevel();

    internal void StartLevel()
    {
        if (preset == null || database == null)
        {
            Log.Error($"Level manager '{Name}' has no {(preset == null ? "level preset" : "level database")}; the level is not started.");
            return;
        }
        parts.PreparePuzzles();
        parts.ShowLevelCaption();
        parts.BuildBoard(preset, database);
        parts.PrepareEntities();
        if (parts.ContainSave())
        {
            parts.RestoreSave();
            parts.RefreshGameplayScreen();
        }
        else parts.CreateStartingWorker();
        parts.GameStarted();
    }
}

/// <summary>The collaborators of the level start, one call each.</summary>
internal interface ILevelStartParts
{
    void PreparePuzzles();
    void ShowLevelCaption();
    void BuildBoard(LevelPreset preset, LevelDatabase database);
    void PrepareEntities();
    bool ContainSave();
    void RestoreSave();
    void RefreshGameplayScreen();
    void CreateStartingWorker();
    void GameStarted();
}

/// <summary>The level scene's own managers.</summary>
internal sealed class LevelStartParts : ILevelStartParts
{
    public static readonly LevelStartParts Scene = new();

    public void PreparePuzzles() => LevelPuzzlesManager.instance!.OnGameStarted();
    public void ShowLevelCaption() => UIComponentLevelText.instance?.OnGameStarted();
    public void BuildBoard(LevelPreset preset, LevelDatabase database) => LevelTilesManager.instance!.OnGameStarted(preset, database);
    public void PrepareEntities() => EntitiesManager.instance!.OnGameStarted();
    public bool ContainSave() => SaveManager.instance?.ContainSave() ?? false;
    public void RestoreSave() => SaveManager.instance!.LoadScene();
    public void RefreshGameplayScreen() => ScreenManager.instance?.GetScreen<GameplayScreen>(ScreenType.Gameplay)?.RefreshUI();
    public void CreateStartingWorker() => EntitiesManager.instance!.InitializeEntities();
    public void GameStarted()
    {
        GameplayManager.instance!.GameStarted();
        // Only now does the level hold all its save held: from here on the save may follow the play.
        SaveManager.instance?.LevelReady();
    }
}
