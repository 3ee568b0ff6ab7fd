/*
 * Sells levels of one UpgradePreset, which supplies the label, level and price.
 * InitializePlayerUpgrade binds the preset before the shared setup, and each purchase raises its
 * level and then charges.
 */
using MosaicCrew.Entities;
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>Buys the next level of a player upgrade (the workers' move speed).</summary>
public sealed class PlayerUpgradePanel : UpgradePanel
{
    UpgradePreset? upgradePreset;

    public UpgradePreset? Preset => upgradePreset;

    public void InitializePlayerUpgrade(UpgradePreset preset)
    {
        upgradePreset = preset;
        Initialize();
    }

    public override void RefreshUI(float moneyAmount)
    {
        if (upgradePreset == null) return;
        visual?.SetLabels(upgradePreset.GetLevel(), upgradePreset.panelDisplayName, UpgradeCost());
        ApplyColorScheme(CanAfford());
    }

    public override float UpgradeCost() => upgradePreset?.NextLevelCost() ?? 0f;

    public override bool CanWatchAds() => !CanAfford() && AdReady();

    public override void OnUpgrade(bool forceUpgrade)
    {
        if (upgradePreset == null) return;
        if (!forceUpgrade && !CanAfford()) return;
        // Taken before LevelUp, because NextLevelCost afterwards would be asked about the
        // following level.
        float price = UpgradeCost();
        upgradePreset.LevelUp();
        Charge(price, forceUpgrade);
        // Runs after LevelUp, so the move system is told once the preset has its new level.
        if (upgradePreset.upgradeType == UpgradePreset.UpgradeType.Move) EntitiesMoveSystem.instance?.SetMoveSpeed();
        Celebrate();
    }
}
