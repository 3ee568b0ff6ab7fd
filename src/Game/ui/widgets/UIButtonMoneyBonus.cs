/*
 * A click passes the wallet the absolute value of amount, so -10 still grants 10.
 */
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>Tester aid: grants money.</summary>
public sealed class UIButtonMoneyBonus : UIButton
{
    public float amount = 10f;

    protected override void Started() => button?.onClick.AddListener(OnClick);

    public void OnClick() => PlayerWallet.instance?.ModifyMoney(MathF.Abs(amount));
}
