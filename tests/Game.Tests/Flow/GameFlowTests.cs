/*
 * Plays whole levels headless through FlowWorld and checks how they start, are lost, are won, are
 * retried and are reset. Most tests arrange the supply of pieces, the money and the workers,
 * trigger the change through the wallet, a button or a filled board, then run time forward to the
 * delayed screen. The managers are reached through static instances, so a test disposes its world
 * to leave the level before the next one starts. Times are chosen just before and just after a
 * deadline, and prices follow from the fixture's own settings.
 */
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Services;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Flow;

public sealed class GameFlowTests
{
    /// <summary>
    /// Stands in for the parts that LevelManager drives and notes each call in order, so the start
    /// sequence can be compared as one string without building a real level.
    /// </summary>
    sealed class Recorder : ILevelStartParts
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The answer ContainSave gives, which decides between restoring with a panel refresh and
        /// creating the starting worker.
        /// </summary>
        public bool save;
        public void PreparePuzzles() => calls.Add("puzzles");
        public void ShowLevelCaption() => calls.Add("caption");
        public void BuildBoard(LevelPreset preset, LevelDatabase database) => calls.Add("board");
        public void PrepareEntities() => calls.Add("entities");
        public bool ContainSave() { calls.Add("contain save"); return save; }
        public void RestoreSave() => calls.Add("restore");
        public void RefreshGameplayScreen() => calls.Add("refresh panels");
        public void CreateStartingWorker() => calls.Add("starting worker");
        public void GameStarted() => calls.Add("started");
    }

    [Theory]
    [InlineData(false, "puzzles,caption,board,entities,contain save,starting worker,started")]
    [InlineData(true, "puzzles,caption,board,entities,contain save,restore,refresh panels,started")]
    public void The_level_starts_in_its_fixed_order(bool save, string expected)
    {
        new Runtime();
        var manager = SceneObject.CreateTemplate("Level Manager").AddComponent<LevelManager>();
        manager.preset = new LevelPreset();
        manager.database = new LevelDatabase();
        var recorder = new Recorder { save = save };
        manager.parts = recorder;
        manager.StartLevel();
        Assert.Equal(expected, string.Join(",", recorder.calls));
    }

    [Fact]
    public void A_started_level_has_its_board_its_worker_its_caption_and_the_gameplay_screen()
    {
        using var w = new FlowWorld();
        Assert.Equal("Level 1", w.SceneName);
        // Three red pixels and two green ones make five tiles still to fill.
        Assert.Equal(5, w.Tiles.tilesAmount);
        Assert.Single(w.Workers);
        Assert.True(w.Gameplay.gameStarted);
        Assert.Equal(ScreenType.Gameplay, w.Screens.currentScreen);
        Assert.Equal("Stage 1", UIComponentLevelText.instance!.levelText!.text);
        Assert.False(CameraManager.instance!.moveLocker.IsLocked());
        Assert.Equal(AnalyticsEvents.LEVEL_START, PlatformServices.Current.Analytics.Events[^1].Name);
    }

    // Red (3 pieces) is open, green (2) locked at 20 + 20 x 1 = 40.
    [Theory]
    [InlineData("all hold", true)]
    [InlineData("a piece is left", false)]
    [InlineData("no colour is locked", false)]
    [InlineData("money equals the price", false)]
    [InlineData("a worker holds a piece", false)]
    public void The_game_is_lost_only_when_every_condition_holds(string row, bool lost)
    {
        using var w = new FlowWorld();
        // With their brains locked, the workers cannot pick up pieces and change the condition
        // under test.
        w.FreezeWorkers();
        // Green is the only locked colour, so the random choice can only open green. This happens
        // before the pieces are listed, so whatever it adds to the supply is removed as well.
        if (row == "no colour is locked") w.Puzzles.UnlockRandomColor(false);
        var pieces = w.Puzzles.availablePuzzles.ToList();
        // The start money of 50 still covers green's 40, so emptying the supply here cannot lose
        // the level before the row's own condition is set.
        foreach (var piece in row == "a piece is left" ? pieces.Skip(1) : pieces) w.Puzzles.RemoveLevelPuzzle(piece);
        // The piece has left the supply but sits in a worker's inventory, so it can still be
        // placed and the level is not lost.
        if (row == "a worker holds a piece") ((WorkerBrain)w.Workers[0].brain!).AddInventorySlot(pieces[0]);

        // The money change itself triggers the defeat check, as no frame runs before the asserts.
        // A balance of 39.99 cannot pay 40, while exactly 40 can.
        w.Wallet.UpdateMoney(row == "money equals the price" ? 40f : 39.99f);

        Assert.Equal(lost, w.Gameplay.gameDefeat);
        Assert.Equal(!lost, w.Gameplay.gameStarted);
        Assert.Equal(lost ? ScreenType.None : ScreenType.Gameplay, w.Screens.currentScreen);
    }

    [Fact]
    public void Buying_a_merge_whose_members_hold_the_last_pieces_never_loses_the_level()
    {
        using var w = new FlowWorld();
        // Together with the starting worker this makes the three that the merge consumes.
        for (int i = 0; i < 2; i++) w.Entities.CreateEntity(EntityType.Worker, 0, false, true).OnStart();
        // Before their brains start, each of the three reserves one of the three red pieces.
        var workers = w.Workers.ToList();
        var pieces = w.Puzzles.availablePuzzles.ToList();
        for (int i = 0; i < 3; i++)
        {
            // Taking the piece out of the supply and giving it to a worker must go together, or it
            // would count as both available and held.
            w.Puzzles.RemoveLevelPuzzle(pieces[i]);
            ((WorkerBrain)workers[i].brain!).AddInventorySlot(pieces[i]);
        }
        w.Run(0.6f); // past the half second in which new workers cannot merge
        // The supply is empty and green is still locked, so from here the held pieces are what
        // stands between the level and a defeat.
        Assert.Equal(0, w.Puzzles.LevelPuzzleLeft());
        w.Wallet.UpdateMoney(5f); // the merge's price, far from green's 40
        w.Step();

        w.Panel<MergeUpgradePanel>().Control!.Click();
        // The 5 paid the whole price. With no money, no supply and no registered worker, a check
        // that looked only at the registry would call the level lost.
        Assert.Equal(0f, w.Wallet.GetMoney());
        Assert.Empty(w.Workers); // all three gather, out of the registry
        Assert.False(w.Gameplay.gameDefeat);

        // The periodic checks run through the gathering; the held pieces go back to the supply at its end.
        for (float t = 0f; w.Workers.Count == 0 && t < EntityMergeState.GATHER_TIMEOUT + 1f; t += FlowWorld.Dt)
        {
            // Stepping one frame at a time lets the defeat flag be checked on each frame of the
            // gathering. The loop ends when the merged worker registers, or a second past the
            // gather timeout, so a stuck merge fails below instead of hanging.
            w.Step();
            Assert.False(w.Gameplay.gameDefeat);
        }
        // Three workers of level 0 have become one of level 1, and the three pieces they held are
        // available again.
        Assert.Equal(1, w.Workers.Single().entityStats!.entityLevel);
        Assert.Equal(3, w.Puzzles.LevelPuzzleLeft());
        Assert.True(w.Gameplay.gameStarted);
    }

    [Fact]
    public void A_level_started_at_game_time_30_checks_on_eleven_frames_then_every_3_seconds()
    {
        // 300 steps of 0.1 seconds bring the game clock to 30 before the level exists.
        using var w = new FlowWorld(beforeBoot: rt => { for (int i = 0; i < 300; i++) rt.Step(0.1f); });
        var gm = w.Gameplay;
        // The boot fixture stepped the first frame of the level already.
        var seen = new List<float> { gm.nextActionTime };
        for (int i = 0; i < 12; i++) { w.Step(); seen.Add(gm.nextActionTime); }
        // The next check time grows by 3 per check rather than jumping to now plus 3. Starting far
        // behind the clock, it catches up one check per frame: 3 after the first, 33 after the
        // eleventh. As 33 lies ahead of the clock, the last two frames leave it alone.
        Assert.Equal(new float[] { 3, 6, 9, 12, 15, 18, 21, 24, 27, 30, 33, 33, 33 }, seen);
        w.Run(2.7f);                           // game time 32.9
        Assert.Equal(33f, gm.nextActionTime);
        // The clock passes 33, so one check runs and moves the next one to 36.
        w.Run(0.1f);
        Assert.Equal(36f, gm.nextActionTime);
    }

    [Fact]
    public void A_victory_stops_the_checks_at_once_celebrates_a_second_later_and_shows_the_screen_at_three()
    {
        using var w = new FlowWorld();
        // Placing the last piece wins at once, within this call; the asserts below run before any
        // further frame.
        w.FillBoard();
        Assert.False(w.Gameplay.gameStarted);
        Assert.Equal(ScreenType.None, w.Screens.currentScreen);
        Assert.True(CameraManager.instance!.moveLocker.Contains("Victory"));
        Assert.Equal(AnalyticsEvents.LEVEL_COMPLETE, PlatformServices.Current.Analytics.Events[^1].Name);

        // Everything the defeat needs, inside the first second: still no defeat.
        w.Puzzles.availablePuzzles.ToList().ForEach(w.Puzzles.RemoveLevelPuzzle);
        w.Wallet.UpdateMoney(0f);
        Assert.False(w.Gameplay.gameDefeat);

        var worker = w.Workers[0];
        // The time since the victory adds up to 0.95, 1.05, 2.9 and 3.0 seconds over the four
        // runs, so each pair of asserts closes in on one deadline: the dance at one second, the
        // screen at three.
        w.Run(0.95f);
        Assert.False(worker.animator!.GetBool("dance"));
        w.Run(0.1f);
        Assert.True(worker.animator.GetBool("dance"));
        w.Run(1.85f);
        Assert.Equal(ScreenType.None, w.Screens.currentScreen);
        w.Run(0.1f);
        Assert.Equal(ScreenType.Victory, w.Screens.currentScreen);
    }

    [Fact]
    public void The_victory_button_opens_the_next_level_as_the_next_stage()
    {
        using var w = new FlowWorld();
        w.FillBoard();
        w.Run(3.1f);
        w.Screens.GetScreen<VictoryScreen>(ScreenType.Victory)!.nextStageButton!.Click();
        // Two frames are needed: the scene loads at the end of the first, and its start runs in
        // the second.
        w.Step(2);
        Assert.Equal("Level 2", w.SceneName);
        Assert.Equal("Stage 2", UIComponentLevelText.instance!.levelText!.text);
        Assert.True(w.Gameplay.gameStarted);
        Assert.Equal(50f, w.Wallet.GetMoney());
    }

    [Fact]
    public void A_defeat_shows_its_screen_three_seconds_later_and_its_button_plays_the_same_level_again()
    {
        using var w = new FlowWorld();
        w.FreezeWorkers();
        // The supply is emptied while there is still money for green, so the defeat falls on the
        // money change below, where 5 is less than 40.
        w.Puzzles.availablePuzzles.ToList().ForEach(w.Puzzles.RemoveLevelPuzzle);
        w.Wallet.UpdateMoney(5f);
        Assert.True(w.Gameplay.gameDefeat);
        // The failure is counted at the moment of defeat. The same value after the retry shows
        // that the button does not count it again.
        Assert.Equal(1, Preferences.GetInt(ScenesManager.SAVE_LEVEL_ATTEMPT, 0));
        Assert.Equal(AnalyticsEvents.LEVEL_FAIL, PlatformServices.Current.Analytics.Events[^1].Name);
        w.Run(2.9f);
        Assert.Equal(ScreenType.None, w.Screens.currentScreen);
        w.Run(0.2f);
        Assert.Equal(ScreenType.Defeat, w.Screens.currentScreen);
        Assert.False(w.Workers[0].animator!.GetBool("dance"));

        w.Screens.GetScreen<DefeatScreen>(ScreenType.Defeat)!.tryAgainButton!.Click();
        w.Step(2);
        Assert.Equal("Level 1", w.SceneName);
        Assert.Equal("Stage 1", UIComponentLevelText.instance!.levelText!.text);
        Assert.Equal(1, Preferences.GetInt(ScenesManager.SAVE_LEVEL_ATTEMPT, 0));
        Assert.False(w.Gameplay.gameDefeat);
        // The balance was 5 at the defeat, so 50 proves that the retry starts from the start
        // money.
        Assert.Equal(50f, w.Wallet.GetMoney());
    }

    [Fact]
    public void The_save_reset_wipes_every_saved_value_and_wins_the_level()
    {
        using var w = new FlowWorld();
        // Buys the speed upgrade, so that both the balance and the upgrade level have moved away
        // from their starting values.
        w.Panel<PlayerUpgradePanel>().Control!.Click();
        SettingsManager.instance!.Audio = false;
        SettingsManager.instance.Haptics = false;
        // A stage other than 1, so the index read after the reset cannot be right by chance.
        Preferences.SetInt(ScenesManager.SAVE_LEVEL_INDEX, 7);
        var reset = SceneObject.Create("Reset");
        reset.AddComponent<Engine.UI.Button>();
        reset.AddComponent<UIButtonSaveReset>();
        w.Step();

        reset.GetComponent<Engine.UI.Button>()!.Click();

        Assert.Equal(50f, w.Wallet.GetMoney());
        Assert.Equal(0, w.Content.moveSpeedUpgrade.UpgradePreset().GetLevel());
        Assert.True(SettingsManager.instance.Audio);
        Assert.True(SettingsManager.instance.Haptics);
        Assert.Equal(1, w.Scenes.GetLevelIndex());
        Assert.False(w.Gameplay.gameStarted);
        // Passes the three seconds between a victory and its screen.
        w.Run(3.1f);
        Assert.Equal(ScreenType.Victory, w.Screens.currentScreen);
    }

    [Fact]
    public void One_press_of_the_save_reset_is_one_reset_one_completion_and_one_victory_screen_and_the_drawer_shows_the_reset_values()
    {
        using var w = new FlowWorld();
        var drawer = w.Screens.Owner.GetComponentInChildren<SettingsDrawer>(true)!;
        drawer.Toggle();
        w.Step();
        var toggles = drawer.drawer!.GetComponentsInChildren<UIComponentButtonToggle>(true);
        var sound = toggles.OfType<UIComponentButtonAudio>().Single();
        var vibration = toggles.OfType<UIComponentButtonVibration>().Single();
        // Both settings are switched off through the drawer itself, so its labels have to change
        // back when the reset restores them.
        sound.Control!.Click();
        vibration.Control!.Click();
        Assert.Equal("OFF", sound.stateText!.text);
        Assert.Equal("OFF", vibration.stateText!.text);
        // An amount unlike the start money, so the "$50" below can only come from the reset
        // reaching the label.
        w.Wallet.UpdateMoney(123f);
        drawer.ShowPage(drawer.pages.Length - 1);        // the tester aids are on the last page
        w.Step();
        var reset = drawer.drawer.GetComponentInChildren<UIButtonSaveReset>(true)!;
        var money = w.Screens.Owner.GetComponentInChildren<UIComponentMoneyText>(true)!;
        int Completions() => PlatformServices.Current.Analytics.Events.Count(e => e.Name == AnalyticsEvents.LEVEL_COMPLETE);

        reset.Control!.Click();
        Assert.Equal(1, Completions());
        Assert.Equal("ON", sound.stateText.text);      // at once, the drawer still open
        Assert.Equal("ON", vibration.stateText.text);
        Assert.Equal("$50", money.moneyText!.text);
        SettingsManager.instance!.Audio = false;        // set after the reset: a second reset would wipe it

        w.Step();
        // After a press the button stops accepting clicks and is faded.
        Assert.False(reset.Control.IsInteractable());
        Assert.True(reset.group!.alpha < 1f);
        reset.Control.Click();
        reset.OnClick();                                  // even called directly, nothing happens twice
        w.Run(3.1f);
        // This is the third extra attempt, now with the victory under way. One completion event
        // and a sound setting still off show that none of the three got through.
        reset.Control.Click();
        Assert.Equal(1, Completions());
        Assert.False(SettingsManager.instance.Audio);
        Assert.Equal(ScreenType.Victory, w.Screens.currentScreen);
        w.Run(3f);
        Assert.Equal(ScreenType.Victory, w.Screens.currentScreen);
        // Had the victory screen been opened a second time, it would have become its own previous
        // screen.
        Assert.Equal(ScreenType.None, w.Screens.previousScreen); // opened once, not over itself
    }
}
