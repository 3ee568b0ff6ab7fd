/*
 * Sells one entity of a given type and level, taking limits and price from its EntitySetup.
 * InitializeEntity must run first, since without a setup refreshes and purchases do nothing.
 */
using MosaicCrew.Entities;

namespace MosaicCrew.UI;

/// <summary>Buys one more worker, shot onto the field from the cannon.</summary>
public sealed class EntityUpgradePanel : UpgradePanel
{
    public EntitySetup? entitySetup;
    public int entityLevel;

    public void InitializeEntity(EntitySetup setup, int level)
    {
        // Both fields are set before Initialize, whose first refresh returns early while the setup
        // is null.
        entitySetup = setup;
        entityLevel = level;
        Initialize();
    }

    public override void RefreshUI(float moneyAmount)
    {
        if (entitySetup == null) return;
        visual?.SetLabels(entitySetup.GetCurrentAmount(), entitySetup.DisplayName(), UpgradeCost());
        ApplyColorScheme(CanAfford());
    }

    public override float UpgradeCost() => entitySetup?.GetCost() ?? 0f;

    public override bool CanWatchAds() => !CanAfford() && AdReady();

    public override void OnUpgrade(bool forceUpgrade)
    {
        if (entitySetup == null) return;
        if (!entitySetup.IsLimited(entityLevel)) return;
        // A forced upgrade skips the money check and the charge, but not the limit check above.
        if (!forceUpgrade && !entitySetup.CanAfford()) return;
        float price = UpgradeCost();
        EntitiesManager.instance?.LaunchEntity(entitySetup.entityType, entityLevel);
        Charge(price, forceUpgrade);
        Celebrate();
    }
}
