using MosaicCrew.Foundation;

namespace MosaicCrew.Player;

/// <summary>Holds the player's upgrades and puts them back to their start for every new level.</summary>
public sealed class PlayerInventory : Singleton<PlayerInventory>
{
    /// <summary>The workers' base move speed.</summary>
    public PlayerUpgradeFloat moveSpeedUpgrade = new();

    /// <summary>A new array with the preset of every player upgrade, in panel order.</summary>
    public UpgradePreset[] GetUpgradePreset() => [moveSpeedUpgrade.UpgradePreset()];

    public void ResetUpgrades()
    {
        foreach (var preset in GetUpgradePreset()) preset.ResetSave();
    }
}
