using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Gameplay;
using MosaicCrew.UI;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// A seeded player who only does what a finger can: taps the gameplay screen's panels (half the time the
/// one a plain player would pick, otherwise any, greyed ones included), taps the field now and then in
/// quick threes for the speed burst, and taps through the victory and defeat screens.
/// </summary>
public sealed class RandomPlayer
{
    readonly Random random;
    readonly AutoPlayStrategy strategy = new();
    GameplayManager? preparedFor;
    int tapsLeft;
    int nextTapFrame;

    /// <summary>Chance per frame of a panel tap.</summary>
    public double panelChance = 1.0 / 40;
    /// <summary>Chance per frame of starting three quick field taps.</summary>
    public double burstChance = 1.0 / 600;
    /// <summary>Chance that a panel tap is the plain player's choice rather than any panel.</summary>
    public double sensibleChance = 0.6;
    /// <summary>Chance per frame of a tap on the settings' tester button that grants money (0: never).</summary>
    public double moneyBonusChance;
    public const float MONEY_BONUS = 100f;

    public RandomPlayer(int seed) => random = new Random(seed);

    public long PanelTaps { get; private set; }
    public long FieldTaps { get; private set; }
    public long ScreenTaps { get; private set; }
    public long BonusTaps { get; private set; }

    public Random Random => random;

    /// <summary>What the player does in this frame (before it is stepped).</summary>
    public void Act(ProbeGame game)
    {
        var screens = ScreenManager.instance;
        if (screens == null) return;
        switch (screens.currentScreen)
        {
            case ScreenType.Victory:
                TapButton(screens.GetScreen<VictoryScreen>(ScreenType.Victory)?.nextStageButton);
                return;
            case ScreenType.Defeat:
                TapButton(screens.GetScreen<DefeatScreen>(ScreenType.Defeat)?.tryAgainButton);
                return;
            case ScreenType.Gameplay:
                break;
            default:
                return;
        }
        FieldTaps += TapField(game);
        if (moneyBonusChance > 0 && random.NextDouble() < moneyBonusChance)
        {
            // What the tester button does; it sits in the settings drawer, which the player would open first.
            Player.PlayerWallet.instance?.AddMoney(MONEY_BONUS);
            BonusTaps++;
        }
        if (random.NextDouble() >= panelChance) return;
        var screen = screens.GetScreen<GameplayScreen>(ScreenType.Gameplay);
        if (screen == null || screen.currentUpgrades.Count == 0) return;
        var gameplay = GameplayManager.instance;
        if (gameplay != preparedFor)
        {
            strategy.Prepare();
            preparedFor = gameplay;
        }
        UpgradePanel? panel = null;
        if (random.NextDouble() < sensibleChance)
        {
            var choice = strategy.Choose();
            foreach (var p in screen.currentUpgrades)
                if (Sells(p, choice)) { panel = p; break; }
        }
        else panel = screen.currentUpgrades[random.Next(screen.currentUpgrades.Count)];
        if (panel == null || !panel.IsAlive) return;
        panel.Control?.Click();
        PanelTaps++;
    }

    void TapButton(Engine.UI.Button? button)
    {
        // A player reads the screen for a moment before tapping.
        if (button == null || !button.IsInteractable() || random.NextDouble() >= 1.0 / 30) return;
        button.Click();
        ScreenTaps++;
    }

    int TapField(ProbeGame game)
    {
        int frame = GameTime.frameCount;
        if (tapsLeft == 0)
        {
            if (random.NextDouble() >= burstChance) return 0;
            tapsLeft = 3;
            nextTapFrame = frame;
        }
        if (frame < nextTapFrame) return 0;
        var input = Runtime.Current.Input;
        // The middle of the view is field, clear of the panels along the bottom and the bar at the top.
        var at = new Vector2(input.ScreenWidth * (0.3f + 0.4f * (float)random.NextDouble()), input.ScreenHeight * (0.45f + 0.2f * (float)random.NextDouble()));
        game.Taps.Tap(at);
        tapsLeft--;
        nextTapFrame = frame + 6 + random.Next(10);
        return 1;
    }

    static bool Sells(UpgradePanel panel, AutoPlayPurchase purchase) => purchase switch
    {
        AutoPlayPurchase.Worker => panel is EntityUpgradePanel,
        AutoPlayPurchase.Merge => panel is MergeUpgradePanel,
        AutoPlayPurchase.Speed => panel is PlayerUpgradePanel,
        AutoPlayPurchase.Color => panel is ColorUpgradePanel,
        _ => false,
    };
}
