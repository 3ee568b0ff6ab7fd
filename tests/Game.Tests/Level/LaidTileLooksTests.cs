/*
 * Checks which looks of a tile are visible before and after a piece covers it. HintShows and
 * MarkShows read the state from the scene objects, while the tests change it by placing pieces, by
 * flipping the colour marks setting or by booting from a save. Hint and mark take turns on an
 * empty tile, and a laid tile shows neither.
 */
using MosaicCrew.Engine.Storage;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Save;
using MosaicCrew.Tests.Flow;

namespace MosaicCrew.Tests.Level;

/// <summary>A laid piece covers its tile's hint square and colour mark whole: they stop drawing, whatever the marks switch does.</summary>
public sealed class LaidTileLooksTests
{
    /// <summary>
    /// A tile without a hint square counts as not showing one, so the check holds whether the
    /// square was switched off or not created.
    /// </summary>
    static bool HintShows(LevelTile tile) => tile.Transform.Find(ColourMarksSwitch.HINT_SQUARE)?.Owner.ActiveInHierarchy ?? false;

    static bool MarkShows(LevelTile tile) => tile.GetComponent<ColourMark>()?.Visible ?? false;

    [Fact]
    public void A_piece_laid_in_play_hides_its_tiles_hint_and_mark_through_the_marks_switch_both_ways()
    {
        using var w = new FlowWorld();
        // With the workers frozen, the pieces laid below are the ones the test lays itself.
        w.FreezeWorkers();
        w.Step(3);
        var tiles = w.Tiles.GetGridTiles();
        LevelTile laid = tiles[0, 0]!, empty = tiles[1, 0]!;
        Assert.True(HintShows(laid) && HintShows(empty));

        var piece = laid.puzzleRequested!;
        // The piece is taken off the available list before it is placed, as when a worker claims
        // it.
        w.Puzzles.RemoveLevelPuzzle(piece);
        piece.OnPlace(1f);
        Assert.False(HintShows(laid));
        Assert.True(HintShows(empty));

        SettingsManager.instance!.ColourMarks = true;
        Assert.True(MarkShows(empty));
        Assert.False(MarkShows(laid));
        // Turning the marks on hides the hint of the empty tile as well, since the mark stands in
        // for it.
        Assert.False(HintShows(laid) || HintShows(empty));
        SettingsManager.instance.ColourMarks = false;
        Assert.False(HintShows(laid) || MarkShows(laid));
        Assert.True(HintShows(empty));

        // Laid while the marks show: the mark goes with the hint.
        SettingsManager.instance.ColourMarks = true;
        var next = empty.puzzleRequested!;
        w.Puzzles.RemoveLevelPuzzle(next);
        next.OnPlace(1f);
        Assert.False(MarkShows(empty));
        SettingsManager.instance.ColourMarks = false;
        // Turning the marks off brings hints back on empty tiles; this tile was covered in the
        // meantime, so its hint must stay away.
        Assert.False(HintShows(empty));
    }

    [Fact]
    public void Tiles_laid_in_a_restored_save_get_no_hint_and_the_rest_do()
    {
        // The save is stored before the boot because the game restores it while starting. Its T
        // section names tiles (0, 0) and (2, 0), the two expected to be complete.
        using var w = new FlowWorld(beforeBoot: _ => Preferences.SetString(SaveManager.SAVE_NAME, "C:[#D62839]\nT:[0,0][2,0]\nE:[Worker][0-1]|"));
        w.Step(3);
        var tiles = w.Tiles.GetGridTiles();
        Assert.True(tiles[0, 0]!.isCompleted && tiles[2, 0]!.isCompleted);
        Assert.False(HintShows(tiles[0, 0]!) || HintShows(tiles[2, 0]!));
        Assert.True(HintShows(tiles[1, 0]!) && HintShows(tiles[0, 1]!) && HintShows(tiles[1, 1]!));
    }
}
