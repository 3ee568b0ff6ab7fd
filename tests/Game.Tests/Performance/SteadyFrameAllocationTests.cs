using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Performance;

/// <summary>
/// Garbage made in steady play, measured on the real composed game: a frame in which nothing happens
/// makes none, and a change of money rebuilds only the texts whose values changed.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void An_idle_first_level_with_the_gameplay_screen_and_the_tap_hint_allocates_nothing_a_frame()
    {
        using var w = new FlowWorld();
        for (int i = 0; i < 3; i++) w.Entities.CreateEntity(EntityType.Worker, 0, false, true).OnStart();
        w.FreezeWorkers();
        Assert.True(w.GameplayScreen.tapObject!.ActiveSelf);
        // A full round of the hint first, so pools and buffers have their working size.
        w.Run(16f);

        // Twenty seconds: the hint hides and comes back in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_steady_stream_of_payments_rewrites_the_balance_and_draws_it_without_garbage()
    {
        using var w = new FlowWorld(startMoney: 0f);
        w.FreezeWorkers();
        var ui = UiWorld.Of(w.Runtime);
        var list = new UiDrawList();
        var label = w.Screens.Owner.GetComponentInChildren<UIComponentMoneyText>(true)!.moneyText!;
        // A payment every frame, never the same balance twice; the first round gives buffers their size.
        void Frame(int i)
        {
            w.Wallet.ModifyMoney(i % 3 == 0 ? 0.25f : 1.5f);
            w.Step();
            ui.BuildDrawList(list);
        }
        for (int i = 0; i < 120; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(Money.Format(w.Wallet.GetMoney()), label.text);
        Assert.Contains(list.Commands.ToArray(), c => c.kind == UiDrawKind.Text && c.text.Span.SequenceEqual(label.text));
    }

    [Fact]
    public void A_frame_with_the_player_file_and_nothing_to_write_allocates_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("mosaic-crew-alloc-");
        try
        {
            var runtime = new Runtime();
            using var store = PreferencesStore.Open(Path.Combine(folder.FullName, PreferencesStore.FileName));
            Preferences.Attach(runtime, store);
            Preferences.SetInt("level", 3);
            store.Save();
            for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) runtime.Step(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
        }
        finally { folder.Delete(true); }
    }

    [Fact]
    public void A_change_of_money_keeps_the_panels_level_and_price_texts_that_stayed_the_same()
    {
        using var w = new FlowWorld();
        w.Wallet.ModifyMoney(1f);
        var shown = w.GameplayScreen.currentUpgrades
            .Select(p => p.visual!)
            .Select(v => (v, level: v.levelText?.text, cost: v.costText?.text))
            .ToList();
        Assert.NotEmpty(shown);

        w.Wallet.ModifyMoney(1f);
        w.Step();

        foreach (var (v, level, cost) in shown)
        {
            Assert.Same(level, v.levelText?.text);
            Assert.Same(cost, v.costText?.text);
        }
    }
}
