using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>The balance at the top of the screen; the coin pops on every change.</summary>
public sealed class UIComponentMoneyText : Behaviour
{
    public Transform? moneyIcon;
    public TextLabel? moneyText;

    readonly Action<float> onMoneyModify;

    public UIComponentMoneyText() => onMoneyModify = OnMoneyModify;

    protected override void Activated() => PlayerWallet.OnMoneyModify.Add(onMoneyModify);

    protected override void Deactivated() => PlayerWallet.OnMoneyModify.Remove(onMoneyModify);

    public void OnMoneyModify(float amount)
    {
        if (moneyText != null)
        {
            // The balance changes with every payment: written into the label's own buffer, no string made.
            Span<char> chars = stackalloc char[Money.MaxLength];
            moneyText.SetText(chars[..Money.Write(amount, chars)]);
        }
        if (moneyIcon == null || Global.SettingsManager.Calm) return;
        // A new pop replaces the running one: with many workers paying, pops would otherwise pile up.
        moneyIcon.KillTweens();
        moneyIcon.LocalScale = new Vector3(1.25f);
        moneyIcon.ScaleTo(Vector3.One, 0.5f).WithEase(Ease.InOutCirc);
    }
}
