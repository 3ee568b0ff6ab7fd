/*
 * Checks what EntitySetup charges for a worker and when it allows another one. The counts come
 * from the manager and the money from the wallet, so each test prepares those first and then asks
 * the setup.
 */
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Entities;

public sealed class EntitySetupTests
{
    [Fact]
    public void The_price_grows_by_the_base_price_with_every_counted_worker()
    {
        var world = new WorkerWorld();
        for (int i = 0; i < 3; i++) world.Manager.CreateEntity(EntityType.Worker, 0, false, true);
        world.Manager.CreateEntity(EntityType.Worker, 0, false, false); // a merge result is not counted
        Assert.Equal(3, world.Setup.GetCurrentAmount());
        // Four workers exist, but the price follows the three counted ones.
        Assert.Equal(16f, world.Setup.GetCost());

        world.Wallet.UpdateMoney(16f);
        Assert.True(world.Setup.CanAfford());
        // UpdateMoney replaces the balance. Exactly 16 is enough, and a cent less is not.
        world.Wallet.UpdateMoney(15.99f);
        Assert.False(world.Setup.CanCreate(0));
    }

    [Fact]
    public void A_type_without_a_price_costs_nothing_and_says_so()
    {
        var world = new WorkerWorld();
        GameManager.instance!.gameSettings = new GameSettings();
        using var log = new LogCapture();
        Assert.Equal(0f, world.Setup.GetCost());
        Assert.Contains("[ERROR] Can't find Entity Cost!", log.Messages);
    }

    /// <summary>
    /// True means one more is allowed. Level 2 of 2 is refused even without a cap, 50 bought pass
    /// when unlimited, and with a cap of 10 the tenth may be bought but not the eleventh.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 2, 2, 0, false)]
    [InlineData(false, 10, 3, 2, 50, true)]
    [InlineData(true, 10, 3, 0, 10, false)]
    [InlineData(true, 10, 3, 2, 9, true)]
    public void IsLimited_allows_one_more_only_below_the_cap_and_the_top_level(bool limited, int maxAmount, int maxLevel, int level, int bought, bool allowed)
    {
        var world = new WorkerWorld();
        var setup = new EntitySetup { limitedAmount = limited, maxAmount = maxAmount, maxLevel = maxLevel, entitiesPerLevel = world.Setup.entitiesPerLevel };
        for (int i = 0; i < bought; i++) world.Manager.AddEntity(world.Setup.entitiesPerLevel[0], true);
        Assert.Equal(allowed, setup.IsLimited(level));
    }
}
