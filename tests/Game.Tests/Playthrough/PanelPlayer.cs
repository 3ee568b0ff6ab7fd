using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Playthrough;

/// <summary>
/// A player who only taps: the gameplay screen's panels while the level runs (what to buy is the autoplay's
/// <see cref="AutoPlayStrategy"/> choice), the victory button after it.
/// </summary>
static class PanelPlayer
{
    const float DECISION_PERIOD = 0.5f;
    const float LEVEL_TIME_LIMIT = 900f;

    /// <summary>Runs the started level until its result screen shows; <paramref name="halfway"/> runs once half the board is laid. Returns the purchases.</summary>
    public static int PlayToTheEnd(HeadlessHost host, Action? halfway = null)
    {
        int purchases = 0;
        var strategy = new AutoPlayStrategy();
        strategy.Prepare();
        var tiles = LevelTilesManager.instance!;
        int total = Count(tiles, _ => true);
        float end = GameTime.time + LEVEL_TIME_LIMIT;
        while (GameplayManager.instance!.gameStarted && GameTime.time < end)
        {
            host.Run(DECISION_PERIOD);
            if (!GameplayManager.instance.gameStarted) break;
            if (halfway != null && Count(tiles, t => t.isCompleted) * 2 >= total)
            {
                halfway();
                halfway = null;
            }
            if (Tap(strategy.Choose())) purchases++;
        }
        // The end steps and the result screen follow on their own.
        host.RunUntil(() => ScreenManager.instance!.currentScreen is ScreenType.Victory or ScreenType.Defeat, 10f);
        return purchases;
    }

    /// <summary>Taps the victory screen's button once it has faded in; false when it never could be tapped.</summary>
    public static bool TapNextStage(HeadlessHost host)
    {
        var button = ScreenManager.instance!.GetScreen<VictoryScreen>(ScreenType.Victory)!.nextStageButton!;
        if (!host.RunUntil(button.IsInteractable, 5f)) return false;
        button.Click();
        return true;
    }

    static int Count(LevelTilesManager tiles, Func<LevelTile, bool> which)
    {
        int n = 0;
        foreach (var tile in tiles.GetGridTiles()) if (tile != null && which(tile)) n++;
        return n;
    }

    /// <summary>A tap on the button of the panel that sells <paramref name="purchase"/>; true when it bought something (the money went down).</summary>
    static bool Tap(AutoPlayPurchase purchase)
    {
        var panels = ScreenManager.instance!.GetScreen<GameplayScreen>(ScreenType.Gameplay)!.currentUpgrades;
        UpgradePanel? panel = purchase switch
        {
            AutoPlayPurchase.Worker => panels.OfType<EntityUpgradePanel>().FirstOrDefault(),
            AutoPlayPurchase.Merge => panels.OfType<MergeUpgradePanel>().FirstOrDefault(),
            AutoPlayPurchase.Speed => panels.OfType<PlayerUpgradePanel>().FirstOrDefault(),
            AutoPlayPurchase.Color => panels.OfType<ColorUpgradePanel>().FirstOrDefault(),
            _ => null,
        };
        if (panel == null) return false;
        float before = PlayerWallet.instance!.GetMoney();
        panel.Control?.Click();
        return PlayerWallet.instance.GetMoney() < before;
    }
}
