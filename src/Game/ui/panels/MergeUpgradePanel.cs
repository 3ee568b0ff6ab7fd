/*
 * Sells a merge through EntitiesMergeSystem, with availability and labels updated separately.
 * Frame sets the button and colours, while RefreshUI writes only the labels.
 */
using MosaicCrew.Entities;

namespace MosaicCrew.UI;

/// <summary>Merges every ready group of three equal workers; checked every frame, as merges become possible without a money change.</summary>
public sealed class MergeUpgradePanel : UpgradePanel
{
    public const string TITLE = "Merge";

    protected override void Frame()
    {
        var merge = EntitiesMergeSystem.instance;
        bool active = merge != null && merge.CanMarge() && CanAfford();
        // Set here as well because ApplyColorScheme reaches the button only through the visual,
        // which may be null.
        if (button != null) button.interactable = active;
        ApplyColorScheme(active);
    }

    public override void RefreshUI(float moneyAmount)
    {
        var merge = EntitiesMergeSystem.instance;
        if (merge == null) return;
        // Shows the merge about to be bought: with none made yet, the label reads LVL.1.
        visual?.SetLabels(merge.CurrentMergeAmount() + 1, TITLE, UpgradeCost());
    }

    public override float UpgradeCost() => EntitiesMergeSystem.instance?.GetCost() ?? 0f;

    public override bool CanWatchAds() => !CanAfford() && AdReady();

    public override void OnUpgrade(bool forceUpgrade)
    {
        var merge = EntitiesMergeSystem.instance;
        if (merge == null || !merge.CanMarge()) return;
        if (!forceUpgrade && !CanAfford()) return;
        float price = UpgradeCost();
        merge.Merge();
        Charge(price, forceUpgrade);
        Celebrate();
    }
}
