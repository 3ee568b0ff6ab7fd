/*
 * Checks the upgrade panels against the wallet: what they show, when they can be clicked, what a
 * click costs and what it changes. Read gathers a panel's three texts and its active state into
 * one tuple, so a single comparison covers them. Most tests set or take the starting balance,
 * click through Control, then read the wallet, workers or colours back. MergePanelTests covers the
 * merge panel, which depends on the workers as well as on money.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.Player;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

public sealed class UpgradePanelTests
{
    static (string level, string title, string cost, bool active) Read(UpgradePanel panel)
    {
        var v = panel.visual!;
        return (v.levelText!.text, v.titleText!.text, v.costText!.text, panel.Control!.interactable);
    }

    [Fact]
    public void The_gameplay_screen_makes_its_panels_on_open_in_order_and_destroys_them_on_close()
    {
        using var w = new FlowWorld();
        var panels = w.GameplayScreen.currentUpgrades;
        Assert.Equal(new[] { "Player Upgrade - 0", "Entity Upgrade - 0", "Color Upgrade" }, panels.Take(3).Select(p => p.Name));
        Assert.All(panels, p => Assert.Same(w.GameplayScreen.upgradeParent, p.Transform.Parent));
        // A copy, because currentUpgrades is empty after closing and the panels must still be at
        // hand for the last check.
        var first = panels.ToList();
        w.Screens.ChangeScreen(ScreenType.None);
        Assert.Empty(w.GameplayScreen.currentUpgrades);
        w.Step();
        Assert.All(first, p => Assert.False(p.IsAlive));
    }

    /// <summary>
    /// The prices are 15, 20 and 40: 50 buys any one of them, 19.99 misses the worker by a cent and
    /// 14 is below all three.
    /// </summary>
    [Theory]
    [InlineData(50f, true, true, true)]
    [InlineData(20f, true, true, false)]   // exactly the worker's price: active
    [InlineData(19.99f, true, false, false)]
    [InlineData(14f, false, false, false)]
    public void Each_panel_shows_level_title_and_price_and_is_active_only_when_affordable(float money, bool speed, bool worker, bool colour)
    {
        using var w = new FlowWorld();
        w.Wallet.UpdateMoney(money);
        Assert.Equal(("LVL.0", "Speed", "$15", speed), Read(w.Panel<PlayerUpgradePanel>()));
        Assert.Equal(("LVL.1", "Worker", "$20", worker), Read(w.Panel<EntityUpgradePanel>()));
        Assert.Equal(("LVL.1", "Unlock\nColor", "$40", colour), Read(w.Panel<ColorUpgradePanel>()));
        var visual = w.Panel<EntityUpgradePanel>().visual!;
        var scheme = worker ? visual.activeColor : visual.unActiveColor;
        Assert.Equal(scheme.mainColor, visual.mainBackground!.color);
        Assert.Equal(scheme.textTitleColor, visual.titleText!.color);
    }

    [Fact]
    public void Buying_a_worker_with_exactly_its_price_leaves_nothing_and_raises_the_next_price()
    {
        using var w = new FlowWorld();
        w.Wallet.UpdateMoney(20f);
        var panel = w.Panel<EntityUpgradePanel>();
        panel.Control!.Click();
        Assert.Equal(0f, w.Wallet.GetMoney());
        Assert.Equal(2, w.Workers.Count);
        // The price is now 30 with nothing in the wallet, so the panel must also have gone
        // inactive.
        Assert.Equal(("LVL.2", "Worker", "$30", false), Read(panel));
    }

    [Fact]
    public void A_greyed_panel_ignores_taps()
    {
        using var w = new FlowWorld();
        // 5 is below all three prices, so a click that got through would show in the wallet, the
        // workers or the locked colours.
        w.Wallet.UpdateMoney(5f);
        w.Panel<EntityUpgradePanel>().Control!.Click();
        w.Panel<PlayerUpgradePanel>().Control!.Click();
        w.Panel<ColorUpgradePanel>().Control!.Click();
        Assert.Equal(5f, w.Wallet.GetMoney());
        Assert.Single(w.Workers);
        Assert.Equal(1, w.Puzzles.LockedColorsAmount());
    }

    [Fact]
    public void The_colour_panel_unlocks_the_last_colour_and_then_hides_for_the_level()
    {
        using var w = new FlowWorld();
        w.Wallet.UpdateMoney(100f);
        var panel = w.Panel<ColorUpgradePanel>();
        panel.Control!.Click();
        Assert.Equal(60f, w.Wallet.GetMoney());
        Assert.Equal(0, w.Puzzles.LockedColorsAmount());
        Assert.False(panel.Owner.ActiveSelf);
        // 500 is far above the price of 40, so the panel stays hidden because no colour is left,
        // not for want of money.
        w.Wallet.UpdateMoney(500f);
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void The_speed_panel_raises_the_level_and_every_worker_takes_the_new_speed()
    {
        using var w = new FlowWorld();
        float before = EntitiesMoveSystem.instance!.GetMoveSpeed();
        var panel = w.Panel<PlayerUpgradePanel>();
        panel.Control!.Click();
        // The wallet starts with 50: less 15 leaves 35, which still covers the next price of 30,
        // so the panel stays active.
        Assert.Equal(35f, w.Wallet.GetMoney());
        Assert.Equal(("LVL.1", "Speed", "$30", true), Read(panel));
        Assert.True(EntitiesMoveSystem.instance.GetMoveSpeed() > before);
    }
}

public sealed class MergePanelTests
{
    [Fact]
    public void The_merge_panel_turns_active_within_a_frame_of_a_merge_becoming_possible_without_a_money_change()
    {
        // Two workers at 20 and 30 leave 150, so money is not what keeps the merge panel inactive.
        using var w = new FlowWorld(startMoney: 200f);
        var merge = w.Panel<MergeUpgradePanel>();
        w.Step();
        Assert.False(merge.Control!.interactable);
        w.Panel<EntityUpgradePanel>().Control!.Click();
        w.Panel<EntityUpgradePanel>().Control!.Click();
        w.Step();
        Assert.False(merge.Control.interactable); // the two new workers are still in the air
        // The balance is noted before the wait and compared after it, which shows that the panel
        // woke without a money change.
        float money = w.Wallet.GetMoney();
        Assert.True(w.Host.RunUntil(() => merge.Control.interactable, 2f));
        Assert.Equal(money, w.Wallet.GetMoney());
        Assert.Equal(("LVL.1", "Merge", "$5"), (merge.visual!.levelText!.text, merge.visual.titleText!.text, merge.visual.costText!.text));

        merge.Control.Click();
        Assert.Equal(money - 5f, w.Wallet.GetMoney());
        Assert.Equal(("LVL.2", "$10"), (merge.visual.levelText.text, merge.visual.costText.text));
        w.Step();
        // The balance still covers $10, so it is not the price that turns the panel off.
        Assert.False(merge.Control.interactable);
    }
}
