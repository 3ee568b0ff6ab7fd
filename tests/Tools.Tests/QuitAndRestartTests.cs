/*
 * Plays the game through ProbeGame on a temporary preferences folder and checks what a restart
 * keeps. One test buys workers, starts a merge and restarts through SaveRoundTrips; the other
 * writes a store by hand before the game opens it. Both read state through static instances, so a
 * level must have started first, and the instances are looked up again after the restart.
 */
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.Save;
using MosaicCrew.Tools.Probes;
using MosaicCrew.UI;

namespace MosaicCrew.Tools.Tests;

/// <summary>The shipped game quit and started again from its player file, as a player does.</summary>
public sealed class QuitAndRestartTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so the Guid gives every row a folder with
    /// no earlier save.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "mosaic-crew-restart-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's own using variables are disposed, so the game is shut down before its
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Looks the panel up on every call, so it finds the current screen after a restart; Single
    /// throws unless exactly one panel of the type exists.
    /// </summary>
    static T Panel<T>() where T : UpgradePanel =>
        ScreenManager.instance!.GetScreen<GameplayScreen>(ScreenType.Gameplay)!.currentUpgrades.OfType<T>().Single();

    [Theory]
    [InlineData(false, false)] // the merge has completed; the window closes
    [InlineData(true, false)]  // the merge still gathers; the window closes
    [InlineData(true, true)]   // the merge still gathers; the process dies right after the store's write
    public void A_restart_is_no_discount_every_panel_and_the_next_purchase_cost_what_they_did(bool midMerge, bool killed)
    {
        using var game = new ProbeGame(null, folder, "heart");
        Assert.True(game.RunUntilLevelStarted());
        PlayerWallet.instance!.AddMoney(500f);
        for (int i = 0; i < 4; i++) Panel<EntityUpgradePanel>().Control!.Click();
        game.Host.Run(3f); // the cannon's workers land and may merge
        Panel<MergeUpgradePanel>().Control!.Click();
        game.Step(); // a tap is handled inside a frame, before the frame's end writes the save
        Assert.Equal(1, EntitiesMergeSystem.instance!.CurrentMergeAmount());
        if (!midMerge) Assert.True(game.Host.RunUntil(() => EntitiesMergeSystem.instance!.GatheringGroups.Count == 0, 10f));
        Assert.Equal(midMerge, EntitiesMergeSystem.instance!.GatheringGroups.Count > 0);
        float workerPrice = Panel<EntityUpgradePanel>().UpgradeCost();
        Assert.Equal("LVL.5", Panel<EntityUpgradePanel>().visual!.levelText!.text);

        Assert.Empty(SaveRoundTrips.QuitAndRestart(game, byPause: !killed));

        // One starting worker and four bought make five; three merge into one of level 1, leaving
        // 0, 0, 1. The mid-merge rows must end the same way.
        Assert.Equal(new[] { 0, 0, 1 }, EntitiesManager.instance!.GetEntities(EntityType.Worker).Select(w => w.entityStats!.entityLevel).OrderBy(l => l));
        float before = PlayerWallet.instance!.GetMoney();
        game.Host.Run(0.5f);
        float earned = PlayerWallet.instance.GetMoney() - before;
        // Read again after the half second of income, with no frame before the click, so the
        // difference is the price alone.
        before = PlayerWallet.instance.GetMoney();
        Panel<EntityUpgradePanel>().Control!.Click();
        Assert.Equal(workerPrice, before - PlayerWallet.instance.GetMoney(), 0.001f);
        Assert.True(earned >= 0f);
    }

    [Fact]
    public void A_saved_level_gone_from_the_list_starts_the_first_level_afresh_and_becomes_current()
    {
        // Disposed at the end of this block, before ProbeGame opens the same folder.
        using (var store = PreferencesStore.Open(Path.Combine(folder, PreferencesStore.FileName)))
        {
            store.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Gone");
            store.SetString(SaveManager.SAVE_NAME, "C:\nT:\nE:[Worker][0-5]|");
            store.SetInt(SaveManager.SAVE_BOUGHT + "Worker", 5);
            store.SetFloat(PlayerWallet.MONEY_SAVE_NAME, 123f);
            store.SetInt("MOVE_SPEED" + UpgradePreset.SAVE_NAME, 3);
        }
        using var game = new ProbeGame(null, folder, null);
        Assert.True(game.RunUntilLevelStarted());
        Assert.Equal("Heart", ScenesManager.instance!.currentScene!.sceneName);
        Assert.Single(EntitiesManager.instance!.GetEntities(EntityType.Worker));
        Assert.Equal(GameManagerMoney(), PlayerWallet.instance!.GetMoney());
        Assert.Equal(0, PlayerInventory.instance!.moveSpeedUpgrade.UpgradePreset().GetLevel());
        Assert.Equal("LVL.1", Panel<EntityUpgradePanel>().visual!.levelText!.text);
        // Writes the store out first, so that the second store opened on the path reads the fresh
        // level's values.
        game.Store.Save();
        using var reread = PreferencesStore.Open(game.PreferencesPath);
        Assert.Equal("Heart", reread.GetString(ScenesManager.SAVE_CURRENT_LEVEL, ""));
        Assert.EndsWith("\nT:\nE:[Worker][0-1]|", reread.GetString(SaveManager.SAVE_NAME, ""));
    }

    static float GameManagerMoney() => MosaicCrew.Global.GameManager.instance!.gameSettings.startMoneyAmount;
}
