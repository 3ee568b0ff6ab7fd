using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Authoring;

/// <summary>Everything the game is built from: the levels in play order, the tuning records and the templates made from them.</summary>
public sealed class GameContent
{
    public required List<LevelDefinition> levels;
    public required GameSettings gameSettings;
    public required PlayerUpgradeFloat moveSpeedUpgrade;
    public required WorkerContent workers;
    public required BoardTemplates board;
    public required ScreensAuthoring.PanelTemplates panels;

    /// <summary>The synthesised sounds; left out, the global object makes them when it is built.</summary>
    public AudioPreset[]? sounds;

    /// <summary>Reads the content folder in use (<see cref="ContentPaths.Root"/>); a broken record raises <see cref="ContentException"/>.</summary>
    public static GameContent Load()
    {
        // The levels (JSON, pictures, checks) depend on nothing else here: they are read on a worker while the
        // records and templates are built on this thread. The sounds' clips are synthesised on workers, and a
        // clip played before it is ready waits for it.
        var root = ContentPaths.Root;
        var levels = Task.Run(() => LevelContent.LoadAll(root));
        GameSettings gameSettings;
        PlayerUpgradeFloat moveSpeedUpgrade;
        WorkerContent workers;
        try
        {
            gameSettings = ContentJson.Load<GameSettings>(ContentPaths.Record(GameSettings.RECORD_NAME));
            moveSpeedUpgrade = ContentJson.Load<PlayerUpgradeFloat>(ContentPaths.Record(PlayerUpgradeFloat.MOVE_SPEED_RECORD_NAME));
            workers = WorkerContent.Load();
        }
        catch (ContentException)
        {
            // The levels' own lines come first, as the player reads them top down.
            levels.Wait();
            throw;
        }
        var board = BoardTemplates.Create();
        var panels = ScreensAuthoring.BuildPanelTemplates();
        return new()
        {
            levels = levels.GetAwaiter().GetResult(),
            gameSettings = gameSettings,
            moveSpeedUpgrade = moveSpeedUpgrade,
            workers = workers,
            board = board,
            panels = panels,
            sounds = GameSounds.CreatePresets(inBackground: true),
        };
    }
}
