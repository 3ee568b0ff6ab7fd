/*
 * Checks the player's balance, how it is stored, changed, rounded, announced and reset, and the
 * entity prices in the game settings. xUnit builds a new instance per case, so the constructor
 * gives a fresh wallet, starting money of 50 and a listener that writes announced amounts into
 * heard. The balance is kept in the preferences under MONEY_SAVE_NAME; without that key the wallet
 * answers with the starting money.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;
using MosaicCrew.Tests.Global;

namespace MosaicCrew.Tests.Player;

public sealed class WalletTests : IDisposable
{
    readonly ServicesFixture f = new(new GameSettings(new GameSettings.EntityCost(EntityType.Worker, 4f)) { startMoneyAmount = 50f });
    readonly PlayerWallet wallet;
    readonly List<float> heard = new();

    public WalletTests()
    {
        wallet = SceneObject.Create("Wallet").AddComponent<PlayerWallet>();
        PlayerWallet.OnMoneyModify.Add(heard.Add);
    }

    /// <summary>
    /// The listener list is static, so an entry left in it would outlive the test. This heard.Add
    /// is a new delegate but equal to the one added, having the same target and method.
    /// </summary>
    public void Dispose() => PlayerWallet.OnMoneyModify.Remove(heard.Add);

    [Theory]
    [InlineData(50f, -12.345f, 37.65f)]     // 37.655f is really 37.65499..., so it rounds down
    [InlineData(0.125f, 0f, 0.12f)]         // an exact half goes to the even cent
    [InlineData(0.375f, 0f, 0.38f)]
    [InlineData(20f, -1000f, 0f)]           // clamped at zero
    [InlineData(3f, -3f, 0f)]
    [InlineData(10f, 2.5f, 12.5f)]
    public void Modify_money_adds_clamps_at_zero_rounds_to_cents_and_announces(float balance, float change, float expected)
    {
        // Written past the wallet, so that the one event heard is the one from ModifyMoney.
        Preferences.SetFloat(PlayerWallet.MONEY_SAVE_NAME, balance);
        wallet.ModifyMoney(change);
        Assert.Equal(expected, Preferences.GetFloat(PlayerWallet.MONEY_SAVE_NAME, -1f));
        Assert.Equal([expected], heard);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-3f)]
    public void An_unusable_stored_balance_is_dropped_with_one_line_and_the_starting_money_used(float stored)
    {
        Preferences.SetFloat(PlayerWallet.MONEY_SAVE_NAME, stored);
        using var log = new LogCapture();
        // The first read drops the bad value and logs it; the second finds no key and gives 50
        // without another line, which is why a single line is expected.
        Assert.Equal(50f, wallet.GetMoney());
        Assert.Equal(50f, wallet.GetMoney());
        Assert.False(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));
        Assert.Contains("not a usable amount", Assert.Single(log.Lines).Message);
        // Beside float.MaxValue the 50 is lost to precision, so the first addition gives
        // float.MaxValue. The second would overflow to infinity and is held at float.MaxValue.
        wallet.ModifyMoney(float.MaxValue);
        wallet.ModifyMoney(float.MaxValue);
        Assert.Equal(float.MaxValue, wallet.GetMoney());   // a sum past the float range stays a number
    }

    [Fact]
    public void A_first_start_reads_the_starting_balance_and_writes_nothing_until_a_change()
    {
        f.Game.gameSettings.startMoneyAmount = 75f;
        Assert.Equal(75f, wallet.GetMoney());
        Assert.False(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));

        wallet.ModifyMoney(0f);                  // still stores and announces
        Assert.True(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));
        Assert.Equal([75f], heard);
    }

    [Fact]
    public void Add_and_remove_ignore_the_sign_reset_is_silent_and_the_wallet_announces_at_start()
    {
        f.Host.Step();                           // the wallet starts: listeners see the stored balance
        Assert.Equal([50f], heard);

        // The size of the amount counts, not its sign: adding -5 to 50 gives 55, and removing -5
        // brings it back to 50.
        wallet.AddMoney(-5f);
        Assert.Equal(55f, wallet.GetMoney());
        wallet.RemoveMoney(-5f);
        Assert.Equal(50f, wallet.GetMoney());
        wallet.RemoveMoney(5f);
        Assert.Equal(45f, wallet.GetMoney());
        Assert.Equal([50f, 55f, 50f, 45f], heard);

        wallet.ResetMoney();
        // Still four entries: the reset deletes the key without an event, and the 50 read next is
        // the starting money again.
        Assert.Equal(4, heard.Count);
        Assert.Equal(50f, wallet.GetMoney());
        Assert.False(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));
    }

    [Fact]
    public void A_listener_that_changes_money_nests_a_further_event()
    {
        // Reacting to exactly 60 ends the nesting: the bonus raises the balance to 61, and that
        // event adds nothing more.
        void Bonus(float money) { if (money == 60f) wallet.AddMoney(1f); }
        PlayerWallet.OnMoneyModify.Add(Bonus);
        try { wallet.AddMoney(10f); }
        finally { PlayerWallet.OnMoneyModify.Remove(Bonus); }
        Assert.Equal([60f, 61f], heard);            // the bonus listener comes second and nests its own event
        Assert.Equal(61f, wallet.GetMoney());
    }

    [Fact]
    public void Entity_prices_come_from_the_first_matching_row_and_a_missing_one_is_logged_and_free()
    {
        var twice = new GameSettings(new GameSettings.EntityCost(EntityType.Worker, 4f), new GameSettings.EntityCost(EntityType.Worker, 9f));
        // With two rows for the same type, the earlier price of 4 wins over the 9.
        Assert.Equal(4f, twice.GetEntityCost(EntityType.Worker));

        using var log = new LogCapture();
        Assert.Equal(0f, new GameSettings().GetEntityCost(EntityType.Worker));
        Assert.Equal("[ERROR] Can't find Entity Cost!", Assert.Single(log.Messages));
    }
}
