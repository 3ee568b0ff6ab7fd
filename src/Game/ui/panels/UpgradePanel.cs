/*
 * Holds what the purchase panels share: the wallet subscription, the click handler, the
 * affordability test and the charge. Subclasses supply the price, labels and action; their
 * OnUpgrade is expected to check, read the price, act, then call Charge and Celebrate.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>A purchase button on the gameplay screen: level, title, price; greyed when it cannot be bought.</summary>
public abstract class UpgradePanel : UIButton
{
    public UpgradePanelVisual? visual;

    readonly Action<float> onMoneyModify;

    /// <summary>
    /// RefreshUI is virtual, so the stored delegate runs the subclass's override.
    /// </summary>
    protected UpgradePanel() => onMoneyModify = RefreshUI;

    protected override void Activated() => PlayerWallet.OnMoneyModify.Add(onMoneyModify);

    protected override void Deactivated() => PlayerWallet.OnMoneyModify.Remove(onMoneyModify);

    public virtual void Initialize()
    {
        // Each call adds another listener, so initialise a panel once or a click would buy twice.
        button?.onClick.AddListener(() => OnUpgrade(false));
        RefreshUI(Balance());
    }

    public virtual void RefreshUI(float moneyAmount) { }

    public virtual void OnUpgrade(bool forceUpgrade) { }

    public virtual float UpgradeCost() => 0f;

    public virtual bool CanWatchAds() => !CanAfford() && AdReady();

    public void OnUpgradeSucces() => VibrationManager.instance?.Vibrate();

    public void ApplyColorScheme(bool isActive) => visual?.ApplyColorScheme(button, isActive);

    /// <summary>
    /// An exact match is enough: 10 buys a price of 10.
    /// </summary>
    public bool CanAfford() => Balance() >= UpgradeCost();

    public bool AdReady() => false;

    protected static float Balance() => PlayerWallet.instance?.GetMoney() ?? 0f;

    /// <summary>The shared steps after a purchase's action: charge, sound, haptic pulse.</summary>
    protected void Charge(float price, bool forceUpgrade)
    {
        // A forced upgrade is free; otherwise the price goes in negated, as ModifyMoney takes a
        // change.
        if (!forceUpgrade) PlayerWallet.instance?.ModifyMoney(-price);
    }

    protected void Celebrate()
    {
        PlayAudio();
        OnUpgradeSucces();
    }
}
