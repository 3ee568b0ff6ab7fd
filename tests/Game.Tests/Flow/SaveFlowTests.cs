/*
 * Checks the text form of a saved level in both directions: a handwritten save of a finished board
 * is restored at boot, and a save produced by pausing is read back by a second world. The save has
 * to be in Preferences before the runtime boots, so it is written in FlowWorld's beforeBoot
 * callback.
 */
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;
using MosaicCrew.Save;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Flow;

public sealed class SaveFlowTests
{
    // The fixture's level: red (214, 40, 57) in row 0, columns 0-2; green (58, 157, 75) in row 1, columns 0-1.
    const string FullBoard = "C:[#D62839][#3A9D4b]\nT:[0,0][1,0][2,0][0,1][1,1]\nE:[Worker][0-2]|";

    [Fact]
    public void A_save_with_a_full_board_wins_during_the_restore_and_still_shows_the_victory_screen()
    {
        // Capturing begins before the world is built, because the restore and any complaint about
        // the save happen in its constructor.
        using var log = new Engine.Diagnostics.LogCapture();
        using var w = new FlowWorld(beforeBoot: _ => Preferences.SetString(SaveManager.SAVE_NAME, FullBoard));
        Assert.DoesNotContain(log.Messages, m => m.Contains("does not fit"));
        Assert.Equal(0, w.Tiles.tilesAmount);
        // The start declared the game started after the restore had finished it.
        Assert.True(w.Gameplay.gameStarted);
        Assert.Equal(ScreenType.Gameplay, w.Screens.currentScreen);
        // The entry [Worker][0-2] means two workers of level 0.
        Assert.Equal(2, w.Workers.Count);
        w.Run(2.9f);
        Assert.NotEqual(ScreenType.Victory, w.Screens.currentScreen);
        w.Run(0.2f);
        Assert.Equal(ScreenType.Victory, w.Screens.currentScreen);
    }

    [Fact]
    public void Pausing_saves_the_level_and_the_next_start_of_it_resumes_where_it_was()
    {
        string saved;
        using (var first = new FlowWorld())
        {
            first.FreezeWorkers();
            var tiles = first.Tiles.GetGridTiles();
            foreach (var (x, y) in new[] { (0, 0), (2, 0) })
            {
                var piece = tiles[x, y]!.puzzleRequested!;
                first.Puzzles.RemoveLevelPuzzle(piece);
                piece.OnPlace(1f);
            }
            first.Runtime.SetPaused(true);
            // Read while the first world still lives, right after the pause that wrote it.
            saved = Preferences.GetString(SaveManager.SAVE_NAME, "");
        }
        // Green is missing from the colours because it was still locked.
        Assert.Equal("C:[#D62839]\nT:[0,0][2,0]\nE:[Worker][0-1]|", saved);

        using var again = new FlowWorld(beforeBoot: _ => Preferences.SetString(SaveManager.SAVE_NAME, saved));
        // Five tiles less the two restored ones.
        Assert.Equal(3, again.Tiles.tilesAmount);
        Assert.True(again.Tiles.GetGridTiles()[2, 0]!.isCompleted);
        // Only the saved worker is there; a restored level gets no additional starting worker.
        Assert.Single(again.Workers);
        Assert.Equal("LVL.1", again.Panel<EntityUpgradePanel>().visual!.levelText!.text);
        Assert.True(again.Gameplay.gameStarted);
    }
}
