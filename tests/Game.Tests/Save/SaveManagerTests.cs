/*
 * Follows a level's save through a running FlowWorld: written on pause, read back when the scene
 * is built again, replaced when it does not fit, and removed on the way to the next level. The
 * tests act on the world or put a text straight into Preferences, reload the scene, then step at
 * least two frames before looking, because the level is built at the end of one frame and starts
 * in the next.
 */
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Save;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Save;

public sealed class SaveManagerTests
{
    /// <summary>
    /// Null stands for a missing key, which keeps a deleted save apart from an empty one.
    /// </summary>
    static string? Saved => Preferences.HasKey(SaveManager.SAVE_NAME) ? Preferences.GetString(SaveManager.SAVE_NAME, "") : null;

    /// <summary>
    /// Lays the piece a tile asks for without a worker. The colour is unlocked first if need be,
    /// the piece leaves the puzzles still to be fetched, and placing it with 0 earns no money.
    /// </summary>
    static void Complete(FlowWorld world, int column, int row)
    {
        var tile = world.Tiles.GetGridTiles()[column, row]!;
        var piece = tile.puzzleRequested!;
        if (!world.Puzzles.IsUnlocked(piece.PixelColor())) world.Puzzles.Unlock(piece.PixelColor());
        world.Puzzles.RemoveLevelPuzzle(piece);
        piece.OnPlace(0f);
    }

    [Fact]
    public void A_level_in_progress_written_on_pause_is_restored_exactly_on_try_again_without_paying()
    {
        using var world = new FlowWorld(reds: 4, greens: 3);
        world.FreezeWorkers();
        Complete(world, 3, 0);
        Complete(world, 1, 1);   // unlocks green on the way
        // With the starting worker this makes two of level 0 and one of level 1, hence [0-2][1-1]
        // in the save.
        world.Entities.CreateEntity(EntityType.Worker, 1, false, true).OnStart();
        world.Entities.CreateEntity(EntityType.Worker, 0, false, true).OnStart();
        world.Runtime.SetPaused(true);
        world.Runtime.SetPaused(false);

        Assert.Equal(
            $"C:[{LevelProgressFormat.ColorEntry(FlowWorld.Red)}][{LevelProgressFormat.ColorEntry(FlowWorld.Green)}]\nT:[3,0][1,1]\nE:[Worker][0-2][1-1]|",
            Saved);

        // Opened only now, so that the check below judges the restore and not the play before it.
        using var log = new LogCapture();
        world.Scenes.ResetScene();
        world.Step(2);
        Assert.True(!log.Lines.Any(l => l.Level != LogLevel.Info), string.Join("\n", log.Messages));
        float money = world.Wallet.GetMoney();
        // One more frame, in which a late payment for the restored tiles would show in the wallet.
        world.Step();

        Assert.Equal(money, world.Wallet.GetMoney());
        Assert.True(world.Puzzles.IsUnlocked(FlowWorld.Green));
        var completed = new List<(int, int)>();
        var grid = world.Tiles.GetGridTiles();
        for (int r = 0; r < grid.GetLength(1); r++)
            for (int c = 0; c < grid.GetLength(0); c++)
                if (grid[c, r] is { isCompleted: true }) completed.Add((c, r));
        Assert.Equal(new[] { (3, 0), (1, 1) }, completed);
        Assert.Equal(new[] { 0, 0, 1 }, world.Workers.Select(w => w.entityStats!.entityLevel).OrderBy(l => l));
        Assert.NotNull(Saved); // trying again keeps the save
    }

    [Fact]
    public void A_save_of_a_full_board_wins_during_the_restore_and_still_shows_the_victory_screen()
    {
        using var world = new FlowWorld();
        world.FillBoard();
        world.Scenes.ResetScene(); // leave before the victory plays out; the restore must win again
        // Set after the reset and before the next step, so this is the text the new level reads.
        Preferences.SetString(SaveManager.SAVE_NAME, $"C:[{LevelProgressFormat.ColorEntry(FlowWorld.Red)}]\nT:[0,0][1,0][2,0][0,1][1,1]\nE:[Worker][0-1]|");
        world.Step(2);
        world.Run(3.5f);
        Assert.Equal(ScreenType.Victory, world.Screens.currentScreen);
    }

    [Fact]
    public void A_save_that_does_not_fit_the_level_is_discarded_whole_and_the_level_starts_fresh()
    {
        using var world = new FlowWorld();
        using var log = new LogCapture();
        // Tile (0, 0) and the four workers would fit; (9, 9) alone makes the reader refuse
        // everything, so neither may turn up in the level.
        Preferences.SetString(SaveManager.SAVE_NAME, "C:\nT:[0,0][9,9]\nE:[Worker][0-4]|");
        world.Scenes.ResetScene();
        world.Step(2);

        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("does not fit"));
        Assert.Equal($"C:[{LevelProgressFormat.ColorEntry(FlowWorld.Red)}]\nT:\nE:[Worker][0-1]|", Saved); // the fresh start, not the unfit text
        Assert.Single(world.Workers);
        Assert.DoesNotContain(world.Tiles.GetGridTiles().Cast<MosaicCrew.Level.LevelTile?>(), t => t is { isCompleted: true });
    }

    [Fact]
    public void F5_saves_and_moving_to_the_next_level_deletes_the_save()
    {
        using var world = new FlowWorld();
        world.FreezeWorkers();
        Complete(world, 0, 0);
        Preferences.DeleteKey(SaveManager.SAVE_NAME);
        Assert.Null(Saved); // deleted behind the level's back, it writes no more of itself on its own
        world.Step();
        Assert.Null(Saved);
        world.Runtime.Input.SetKey(Keys.F5, true);
        world.Step();
        world.Runtime.Input.SetKey(Keys.F5, false);
        // With the key gone, the F5 press leaves it gone as well; a save appears again only once
        // the next level has started.
        Assert.Null(Saved);

        world.Scenes.NextScene();
        Assert.Null(Saved);
        world.Step(2);
        Assert.StartsWith("C:", Saved); // the next level's fresh start
        world.Runtime.Input.SetKey(Keys.F5, true);
        world.Step();
        Assert.Equal($"C:[{LevelProgressFormat.ColorEntry(FlowWorld.Red)}]\nT:\nE:[Worker][0-1]|", Saved);
    }
}
