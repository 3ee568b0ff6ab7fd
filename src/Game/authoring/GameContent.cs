using MosaicCrew.Gameplay;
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

    /// <summary>Reads the content folder in use (<see cref="ContentPaths.Root"/>); a broken record raises <see cref="ContentException"/>.</summary>
    public static GameContent Load() => new()
    {
        levels = LevelContent.LoadAll(ContentPaths.Root),
        gameSettings = ContentJson.Load<GameSettings>(ContentPaths.Record(GameSettings.RECORD_NAME)),
        moveSpeedUpgrade = ContentJson.Load<PlayerUpgradeFloat>(ContentPaths.Record(PlayerUpgradeFloat.MOVE_SPEED_RECORD_NAME)),
        workers = WorkerContent.Load(),
        board = BoardTemplates.Create(),
        panels = ScreensAuthoring.BuildPanelTemplates(),
    };
}
