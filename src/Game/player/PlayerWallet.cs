using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Foundation;
using MosaicCrew.Global;

namespace MosaicCrew.Player;

/// <summary>
/// The player's money. The balance lives only in the preferences store: every read goes there and every
/// change is written back at once, so nothing can drift out of step with the save.
/// </summary>
public sealed class PlayerWallet : Singleton<PlayerWallet>
{
    public const string MONEY_SAVE_NAME = "PLAYER_COIN";

    /// <summary>Every new balance, to every listener, in subscription order.</summary>
    public static readonly RuntimeEvent<float> OnMoneyModify = new();

    protected override void Started() => AnnounceMoney();

    /// <summary>Tells every listener the balance as it stands (after the store changed under the wallet).</summary>
    public void AnnounceMoney() => OnMoneyModify.Raise(GetMoney());

    public float GetMoney()
    {
        float money = Preferences.GetFloat(MONEY_SAVE_NAME, StartMoney());
        if (float.IsFinite(money) && money >= 0f) return money;
        // Only a damaged or hand-edited file holds such a number: drop it like any other unfit value.
        Log.Error($"The saved money ({money.ToString(System.Globalization.CultureInfo.InvariantCulture)}) is not a usable amount; it is dropped and the starting money is used.");
        Preferences.DeleteKey(MONEY_SAVE_NAME);
        return StartMoney();
    }

    static float StartMoney()
    {
        var settings = GameManager.instance?.gameSettings;
        return settings?.startMoneyAmount ?? new Gameplay.GameSettings().startMoneyAmount;
    }

    /// <summary>Adds a signed amount; the balance never goes below 0 and is kept in whole cents.</summary>
    public void ModifyMoney(float value)
    {
        float sum = GetMoney() + value;
        if (!(sum > 0f)) sum = 0f;
        if (sum > float.MaxValue) sum = float.MaxValue;
        UpdateMoney(RoundToCents(sum));
    }

    /// <summary>Cents, ties to even, in double precision: 37.655f (really 37.65499...) gives 37.65.</summary>
    internal static float RoundToCents(float value) => (float)(Math.Round((double)value * 100.0, MidpointRounding.ToEven) / 100.0);

    public void AddMoney(float value) => ModifyMoney(MathF.Abs(value));

    public void RemoveMoney(float value) => ModifyMoney(-MathF.Abs(value));

    /// <summary>Stores the amount as given and tells every listener.</summary>
    public void UpdateMoney(float moneyAmount)
    {
        SetMoney(moneyAmount);
        OnMoneyModify.Raise(moneyAmount);
    }

    void SetMoney(float value) => Preferences.SetFloat(MONEY_SAVE_NAME, value);

    /// <summary>Back to the starting balance at the next read; nobody is told.</summary>
    public void ResetMoney() => Preferences.DeleteKey(MONEY_SAVE_NAME);
}
