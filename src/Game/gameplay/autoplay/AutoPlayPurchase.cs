using MosaicCrew.Entities;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Gameplay;

/// <summary>What the autoplay can buy: the four kinds of upgrade panel.</summary>
public enum AutoPlayPurchase { None, Worker, Merge, Speed, Color }

/// <summary>
/// The panels' purchases, step for step: their conditions, the price read before the action, the action,
/// the charge through the wallet, and for the speed the re-applied move speed. The autoplay buys only here,
/// so it can do nothing a player tapping the panels could not.
/// </summary>
public static class AutoPlayPurchases
{
    /// <summary>The first worker setup the gameplay screen builds a panel for.</summary>
    public static EntitySetup? WorkerSetup()
    {
        var setups = EntitiesManager.instance?.GetEntitySetups();
        if (setups == null) return null;
        foreach (var setup in setups)
            if (setup.upgradable) return setup;
        return null;
    }

    public static UpgradePreset? SpeedPreset() => PlayerInventory.instance?.moveSpeedUpgrade.UpgradePreset();

    public static float Price(AutoPlayPurchase purchase) => purchase switch
    {
        AutoPlayPurchase.Worker => WorkerSetup()?.GetCost() ?? 0f,
        AutoPlayPurchase.Merge => EntitiesMergeSystem.instance?.GetCost() ?? 0f,
        AutoPlayPurchase.Speed => SpeedPreset()?.NextLevelCost() ?? 0f,
        AutoPlayPurchase.Color => LevelPuzzlesManager.instance?.GetUnlockColorCost() ?? 0f,
        _ => 0f,
    };

    /// <summary>Whether the panel of the purchase would accept a tap now (possible and affordable).</summary>
    public static bool CanBuy(AutoPlayPurchase purchase)
    {
        var wallet = PlayerWallet.instance;
        if (wallet == null) return false;
        switch (purchase)
        {
            case AutoPlayPurchase.Worker:
                var setup = WorkerSetup();
                return setup != null && setup.CanCreate(setup.UpgradeEntityLevel());
            case AutoPlayPurchase.Merge:
                var merge = EntitiesMergeSystem.instance;
                return merge != null && merge.CanMarge() && wallet.GetMoney() >= merge.GetCost();
            case AutoPlayPurchase.Speed:
                var preset = SpeedPreset();
                return preset != null && preset.CanAfford(wallet.GetMoney());
            case AutoPlayPurchase.Color:
                var puzzles = LevelPuzzlesManager.instance;
                return puzzles != null && puzzles.CanUnlockColor() && puzzles.CanAfford();
            default:
                return false;
        }
    }

    /// <summary>Taps the panel of the purchase; false when its conditions do not hold (nothing happens then).</summary>
    public static bool Buy(AutoPlayPurchase purchase)
    {
        if (!CanBuy(purchase)) return false;
        float price = Price(purchase);
        switch (purchase)
        {
            case AutoPlayPurchase.Worker:
                var setup = WorkerSetup()!;
                EntitiesManager.instance!.LaunchEntity(setup.entityType, setup.UpgradeEntityLevel());
                break;
            case AutoPlayPurchase.Merge:
                EntitiesMergeSystem.instance!.Merge();
                break;
            case AutoPlayPurchase.Speed:
                SpeedPreset()!.LevelUp();
                break;
            case AutoPlayPurchase.Color:
                LevelPuzzlesManager.instance!.UnlockRandomColor(false);
                break;
        }
        PlayerWallet.instance!.ModifyMoney(-price);
        if (purchase == AutoPlayPurchase.Speed && SpeedPreset()!.upgradeType == UpgradePreset.UpgradeType.Move)
            EntitiesMoveSystem.instance?.SetMoveSpeed();
        return true;
    }
}
