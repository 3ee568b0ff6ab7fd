using MosaicCrew.Level;

namespace MosaicCrew.UI;

/// <summary>Unlocks the next colour; hides itself once every colour is open.</summary>
public sealed class ColorUpgradePanel : UpgradePanel
{
    public const string TITLE = "Unlock\nColor";

    public override void RefreshUI(float moneyAmount)
    {
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles == null) return;
        visual?.SetLabels(puzzles.UnlockedColorsAmount(), TITLE, UpgradeCost());
        ApplyColorScheme(CanAfford());
        if (puzzles.LockedColorsAmount() <= 0) Owner.SetActive(false);
    }

    public override float UpgradeCost() => LevelPuzzlesManager.instance?.GetUnlockColorCost() ?? 0f;

    public override bool CanWatchAds() => !CanAfford() && AdReady();

    public override void OnUpgrade(bool forceUpgrade)
    {
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles == null || !puzzles.CanUnlockColor()) return;
        if (!forceUpgrade && !puzzles.CanAfford()) return;
        float price = UpgradeCost();
        puzzles.UnlockRandomColor(false);
        if (puzzles.lastUnlocked != null) UnlockShow.Play(puzzles.lastUnlocked);
        Charge(price, forceUpgrade);
        Celebrate();
    }
}
