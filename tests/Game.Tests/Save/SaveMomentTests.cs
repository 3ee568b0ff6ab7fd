/*
 * Checks that a save describes one consistent state even when it is taken or read at a bad time.
 * Most tests boot a FlowWorld, some with Preferences filled through beforeBoot so that the first
 * level starts from them, and then compare the saved text, the purchase and merge counts and the
 * money with the live world. Pausing the runtime stands for lost focus and is what makes the level
 * write itself.
 */
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;
using MosaicCrew.Save;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Save;

/// <summary>Saves taken at awkward moments: mid-merge, mid-start, at a defeat, and a level that left the list.</summary>
public sealed class SaveMomentTests
{
    static string Red => LevelProgressFormat.ColorEntry(FlowWorld.Red);
    static string? Saved => Preferences.HasKey(SaveManager.SAVE_NAME) ? Preferences.GetString(SaveManager.SAVE_NAME, "") : null;

    /// <summary>
    /// Four level 0 workers, the starting one and three more, go into a merge that takes three. The
    /// save must already show the result, one of level 0 and one of level 1, while the counts
    /// remember 4 purchases and 1 merge. A second world booted from these values must show the same
    /// crew, panel levels and merge price.
    /// </summary>
    [Fact]
    public void A_save_while_a_merge_gathers_keeps_the_merge_as_its_result_and_the_counts_come_back()
    {
        string saved;
        int bought, merges;
        float cost;
        // The first world ends with this block; what the second one needs is carried over in the
        // locals.
        using (var world = new FlowWorld())
        {
            for (int i = 0; i < 3; i++) world.Entities.CreateEntity(EntityType.Worker, 0, false, true).OnStart();
            world.Run(1f); // past the spawn's hold, so they may merge
            EntitiesMergeSystem.instance!.Merge();
            Assert.NotEmpty(EntitiesMergeSystem.instance.GatheringGroups);
            cost = EntitiesMergeSystem.instance.GetCost();
            world.Runtime.SetPaused(true); // the window loses focus while the three walk together
            saved = Saved!;
            // The default of -1 can't be mistaken for a real count, so a key that was not written
            // fails the comparison below.
            bought = Preferences.GetInt(SaveManager.SAVE_BOUGHT + "Worker", -1);
            merges = Preferences.GetInt(SaveManager.SAVE_MERGES, -1);
        }
        Assert.Equal($"C:[{Red}]\nT:\nE:[Worker][0-1][1-1]|", saved);
        Assert.Equal((4, 1), (bought, merges));

        using var again = new FlowWorld(beforeBoot: _ =>
        {
            Preferences.SetString(SaveManager.SAVE_NAME, saved);
            Preferences.SetInt(SaveManager.SAVE_BOUGHT + "Worker", bought);
            Preferences.SetInt(SaveManager.SAVE_MERGES, merges);
        });
        Assert.Equal(new[] { 0, 1 }, again.Workers.Select(w => w.entityStats!.entityLevel).OrderBy(l => l));
        Assert.Equal("LVL.4", again.Panel<EntityUpgradePanel>().visual!.levelText!.text);
        // The merge panel shows one more than the merges made, whereas the worker panel shows the
        // purchases themselves.
        Assert.Equal("LVL.2", again.Panel<MergeUpgradePanel>().visual!.levelText!.text);
        Assert.Equal(cost, EntitiesMergeSystem.instance!.GetCost()); // the next merge costs what it did
    }

    /// <summary>
    /// Attribute arguments must be constants, so the red is spelled out here instead of coming from
    /// Red.
    /// </summary>
    [Theory]
    [InlineData("C:[#D62839]\nT:\nE:[Worker]|")]   // a type whose workers were all away
    [InlineData("C:[#D62839]\nT:[0,0]\nE:")]        // no type at all
    public void A_restore_that_brings_back_no_worker_adds_the_starting_worker_with_one_line(string text)
    {
        // Opened before the world, because the warning is logged while the world boots.
        using var log = new LogCapture();
        using var world = new FlowWorld(beforeBoot: _ => Preferences.SetString(SaveManager.SAVE_NAME, text));
        Assert.Single(world.Workers);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no worker"));
    }

    [Fact]
    public void Losing_focus_before_the_level_has_restored_writes_nothing_over_its_save()
    {
        using var world = new FlowWorld();
        const string progress = "C:[#D62839]\nT:[0,0][2,0]\nE:[Worker][0-2]|";
        world.Scenes.ResetScene();
        // The counts are cleared before the text is set, so the level finds a save with no counts
        // beside it.
        SaveManager.ClearLevelKeys();
        Preferences.SetString(SaveManager.SAVE_NAME, progress); // as a build that kept no counts left it
        world.Step();                   // the level scene is built at the end of this frame; its start comes next
        world.Runtime.SetPaused(true);  // focus lost in between
        Assert.Equal(progress, Saved);
        world.Runtime.SetPaused(false);
        world.Step();
        // tilesAmount counts the tiles still to lay: 5 on this board less the 2 restored.
        Assert.Equal(3, world.Tiles.tilesAmount);
        Assert.Equal(2, world.Workers.Count);
        world.Runtime.SetPaused(true);
        Assert.Equal(progress, Saved); // and once restored, a save holds no less than what came back
    }

    /// <summary>
    /// Plays on its own for up to 2400 frames and forces a write on every seventh. After each one,
    /// the tiles, crew and purchase count in the store must equal those of the world at that same
    /// frame, so a text left over from an earlier frame would fail.
    /// </summary>
    [Fact]
    public void Every_write_of_the_store_holds_one_moment_money_board_and_crew_alike()
    {
        using var world = new FlowWorld(reds: 6, greens: 4, startMoney: 60f);
        world.Panel<EntityUpgradePanel>().Control!.Click();
        int writes = 0, changes = 0;
        string last = Saved!;
        var store = Preferences.Current;
        for (int frame = 0; frame < 60 * 40 && world.Gameplay.gameStarted; frame++)
        {
            world.Step();
            if (frame % 7 != 0) continue;
            // The level's text is read right after this call with no step between, so the write
            // itself has to bring it up to date.
            store.Save(); // a write, as the store makes one once a second
            writes++;
            var text = Saved!;
            if (text != last) { changes++; last = text; }
            // Cast flattens the two-dimensional grid for Count, and the pattern skips holes, which
            // are null.
            int completed = world.Tiles.GetGridTiles().Cast<MosaicCrew.Level.LevelTile?>().Count(t => t is { isCompleted: true });
            Assert.True(LevelProgressFormat.TryRead(text, new Probe(), out var read, out var error), error);
            Assert.Equal(completed, read.tiles.Count);
            Assert.Equal(world.Workers.Count, read.entities.Sum(g => g.levels.Sum(l => l.count)));
            Assert.Equal(world.Entities.GetAmount(EntityType.Worker), Preferences.GetInt(SaveManager.SAVE_BOUGHT + "Worker", -1));
            // 602 is 7 times 86, so it gets past the check above; a frame number that 7 does not
            // divide would never reach this line. The purchase comes after the comparisons and is
            // first seen at frame 609.
            if (frame == 602 && world.Panel<ColorUpgradePanel>().CanAfford()) world.Panel<ColorUpgradePanel>().Control!.Click();
        }
        // Guards against an empty success: if play stood still, the comparisons above would hold
        // without proving much.
        Assert.True(changes >= 5, $"the save followed only {changes} changes of play in {writes} writes");
    }

    /// <summary>
    /// Accepts any colour and tile, so a refusal points to the text's form or its crew and not to
    /// the board. The board itself is compared by count in the test.
    /// </summary>
    sealed class Probe : ILevelProgressTarget
    {
        public bool HasColor(Engine.Mathematics.Color color) => true;
        public bool HasTile(int column, int row) => true;
        public bool HasEntityType(string typeName) => typeName == "Worker";
        public int LevelCount(string typeName) => 3;
        public int BoughtLevel(string typeName) => 0;
        public long CrewLimit(string typeName) => 40;
    }

    [Fact]
    public void A_defeat_discards_the_lost_attempt_so_trying_again_and_a_restart_both_begin_afresh()
    {
        // Green costs 20 and is locked; with the reds laid and no money the level is lost.
        using var world = new FlowWorld(startMoney: 0f);
        world.Run(60f);
        Assert.True(world.Gameplay.gameDefeat, "the fixture level was not lost");
        Assert.Null(Saved);
        Assert.False(Preferences.HasKey(SaveManager.SAVE_BOUGHT + "Worker"));
        Assert.False(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));
        world.Runtime.SetPaused(true); // closing on the defeat screen saves nothing of the lost board
        Assert.Null(Saved);
        world.Runtime.SetPaused(false);

        world.Run(3.5f);
        Assert.Equal(ScreenType.Defeat, world.Screens.currentScreen);
        world.Scenes.ResetScene();
        world.Step(2);
        Assert.True(world.Gameplay.gameStarted);
        Assert.False(world.Gameplay.gameDefeat);
        // All five tiles are open again, so nothing of the lost board came back.
        Assert.Equal(5, world.Tiles.tilesAmount);
        Assert.Single(world.Workers);
    }

    [Fact]
    public void A_saved_level_that_left_the_list_gives_the_first_level_fresh_and_writes_it_as_current()
    {
        using var log = new LogCapture();
        using var world = new FlowWorld(beforeBoot: _ =>
        {
            Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Gone");
            Preferences.SetString(SaveManager.SAVE_NAME, "C:[#D62839]\nT:[0,0][1,0]\nE:[Worker][0-3]|"); // it would fit
            Preferences.SetInt(SaveManager.SAVE_BOUGHT + "Worker", 3);
            Preferences.SetFloat(PlayerWallet.MONEY_SAVE_NAME, 123f);
        });
        Assert.Contains(log.Messages, m => m.Contains("\"Gone\" is not in the level list"));
        Assert.Equal("Level 1", Preferences.GetString(ScenesManager.SAVE_CURRENT_LEVEL, ""));
        Assert.Equal(5, world.Tiles.tilesAmount);
        Assert.Single(world.Workers);
        // The fixture's own starting money, not the 123 stored with the level that is gone.
        Assert.Equal(50f, world.Wallet.GetMoney());
    }
}
