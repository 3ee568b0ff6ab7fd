/*
 * Plays whole levels with the automatic player and checks that they are won, in time, without
 * reported problems and repeatably for a given seed. The last two tests play no game: they open a
 * level themselves and call the purchase helpers and the colour-saving rule directly. The purchase
 * helpers take no level as an argument, so the level has to be open before they are called.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.Tests.Entities;
using Xunit.Abstractions;

namespace MosaicCrew.Tests.Balance;

public sealed class AutoPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shipped_level_is_won_by_the_plain_player_in_one_to_eight_minutes_without_a_defeat()
    {
        var names = LevelContent.LoadIndex(ContentPaths.Root).levels;
        var player = new AutoPlayer();
        // ToList plays the games here, and the table is written before the checks so that the
        // figures are there when one fails.
        var results = names.Select(player.Play).ToList();
        output.WriteLine(AutoPlayReport.Table(results));
        // Assert.All goes through every level and reports the failures together instead of
        // stopping at the first.
        Assert.All(results, r =>
        {
            Assert.False(r.defeat, $"{r.level}: lost");
            Assert.True(r.won, $"{r.level}: not won; {string.Join(" ", r.problems)}");
            Assert.InRange(r.seconds, AutoPlayResult.MIN_SECONDS, r.MaxSeconds);
            // The lower bound keeps out a negative time, which would otherwise pass as an early
            // purchase.
            Assert.True(r.firstPurchase >= 0f && r.firstPurchase < 15f, $"{r.level}: first purchase after {r.firstPurchase:0} s");
            Assert.Empty(r.problems);
        });
    }

    // The whole list with seed 1 above; the small levels (one with obstacles) with other seeds here, as the
    // autoplay command checks them all.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_first_levels_are_won_with_other_seeds_too(int seed)
    {
        var player = new AutoPlayer { seed = seed };
        foreach (var name in new[] { "heart", "cherries", "mushroom" })
        {
            var r = player.Play(name);
            Assert.False(r.defeat, $"{r.level}, seed {seed}: lost");
            Assert.True(r.won, $"{r.level}, seed {seed}: not won; {string.Join(" ", r.problems)}");
            Assert.InRange(r.seconds, AutoPlayResult.MIN_SECONDS, AutoPlayResult.MAX_SECONDS);
            Assert.Empty(r.problems);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var a = new AutoPlayer { seed = 7 }.Play("heart");
        var b = new AutoPlayer { seed = 7 }.Play("heart");
        // Without this, two identical failures would pass as a match.
        Assert.True(a.won);
        // The tuples compare exactly, seconds included, so even a tiny drift in timing shows.
        Assert.Equal((a.seconds, a.workersBought, a.merges, a.speedLevels, a.colorsBought), (b.seconds, b.workersBought, b.merges, b.speedLevels, b.colorsBought));
    }

    [Fact]
    public void Purchases_take_the_panels_way_refused_when_unaffordable_and_charged_the_shown_price()
    {
        using var level = new WorkerLevel("heart");
        var wallet = level.Wallet;
        wallet.UpdateMoney(0f);
        foreach (var purchase in new[] { AutoPlayPurchase.Worker, AutoPlayPurchase.Speed, AutoPlayPurchase.Color, AutoPlayPurchase.Merge })
            Assert.False(AutoPlayPurchases.Buy(purchase), $"{purchase} bought with no money");

        wallet.UpdateMoney(1000f);
        var setup = AutoPlayPurchases.WorkerSetup()!;
        int workers = setup.GetCurrentAmount();
        // Read before buying, because the charge is checked against the price in force at that
        // moment.
        float price = AutoPlayPurchases.Price(AutoPlayPurchase.Worker);
        Assert.True(AutoPlayPurchases.Buy(AutoPlayPurchase.Worker));
        Assert.Equal(workers + 1, setup.GetCurrentAmount());
        Assert.Equal(1000f - price, wallet.GetMoney(), 3);

        var speed = AutoPlayPurchases.SpeedPreset()!;
        float before = MosaicCrew.Entities.EntitiesMoveSystem.instance!.GetMoveSpeed();
        Assert.True(AutoPlayPurchases.Buy(AutoPlayPurchase.Speed));
        Assert.Equal(1, speed.GetLevel());
        // A higher level on the preset is not enough: the move system must also report a higher
        // speed.
        Assert.True(MosaicCrew.Entities.EntitiesMoveSystem.instance!.GetMoveSpeed() > before, "the new speed was not applied");

        int locked = level.Supply.LockedColorsAmount();
        // Paid from what the worker and the speed level left of the 1000.
        Assert.True(AutoPlayPurchases.Buy(AutoPlayPurchase.Color));
        Assert.Equal(locked - 1, level.Supply.LockedColorsAmount());
    }

    [Fact]
    public void A_purchase_never_leaves_too_little_for_the_colours_still_locked()
    {
        using var level = new WorkerLevel("heart");
        var supply = level.Supply;
        var settings = MosaicCrew.Global.GameManager.instance!.gameSettings;
        // Colour prices go up with every unlock; the pieces of each colour pay for the next.
        float first = settings.colorCost * (1 + supply.UnlockedColorsAmount());
        // With no income to come, the next price is enough only when a single colour is locked.
        // With two colours unlocked, for example, first is 3 times colorCost, and the colour after
        // it would cost 4 times.
        Assert.True(AutoPlayStrategy.ColorsStayAffordable(supply, first, 0, 0f) == (supply.LockedColorsAmount() == 1));
        // A hundredth short of the next price is refused, however many colours are still locked.
        Assert.False(AutoPlayStrategy.ColorsStayAffordable(supply, first - 0.01f, 0, 0f));
        // No money in hand, yet affordable: the last two arguments alone turn the answer.
        Assert.True(AutoPlayStrategy.ColorsStayAffordable(supply, 0f, 1000, 1f));
    }
}
