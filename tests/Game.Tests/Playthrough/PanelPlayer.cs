using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Playthrough;

/// <summary>
/// A player who only taps: the gameplay screen's panels while the level runs, the victory button after it.
/// A colour when no piece of an open colour is left; otherwise a merge when one can be made, else the
/// cheapest other panel, as long as what is left pays for every colour still locked.
/// </summary>
static class PanelPlayer
{
    const float DECISION_PERIOD = 0.5f;
    const float LEVEL_TIME_LIMIT = 900f;

    /// <summary>Runs the started level until its result screen shows; <paramref name="halfway"/> runs once half the board is laid. Returns the purchases.</summary>
    public static int PlayToTheEnd(HeadlessHost host, Action? halfway = null)
    {
        int purchases = 0;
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
            if (TapOne()) purchases++;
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

    static bool TapOne()
    {
        var panels = ScreenManager.instance!.GetScreen<GameplayScreen>(ScreenType.Gameplay)!.currentUpgrades;
        var puzzles = LevelPuzzlesManager.instance!;
        var color = panels.OfType<ColorUpgradePanel>().SingleOrDefault(p => p.Owner.ActiveSelf);
        if (color != null && puzzles.LevelPuzzleLeft() == 0) return Tap(color);

        float money = PlayerWallet.instance!.GetMoney();
        float reserve = ColoursStillToBuy(puzzles);
        var others = panels.Where(p => p is not ColorUpgradePanel && p.Owner.ActiveInHierarchy)
            .OrderBy(p => p is MergeUpgradePanel ? 0 : 1).ThenBy(p => p.UpgradeCost());
        foreach (var panel in others)
            if (money - panel.UpgradeCost() >= reserve && Tap(panel)) return true;
        return false;
    }

    /// <summary>The price of every colour still locked, each dearer than the one before.</summary>
    static float ColoursStillToBuy(LevelPuzzlesManager puzzles)
    {
        float step = GameManager.instance!.gameSettings.colorCost, price = puzzles.GetUnlockColorCost(), sum = 0f;
        for (int i = 0; i < puzzles.LockedColorsAmount(); i++, price += step) sum += price;
        return sum;
    }

    /// <summary>A tap on the panel's button; true when it bought something (the money went down).</summary>
    static bool Tap(UpgradePanel panel)
    {
        float before = PlayerWallet.instance!.GetMoney();
        panel.Control?.Click();
        return PlayerWallet.instance.GetMoney() < before;
    }
}
