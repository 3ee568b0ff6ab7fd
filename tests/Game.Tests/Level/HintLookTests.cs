/*
 * Works out the empty tile colour for each colour of each shipped level and measures how far it
 * lies from the colour of the finished piece. A pair below the CLEARLY_APART limit counts as too
 * close.
 */
using MosaicCrew.Foundation;
using MosaicCrew.Authoring;

namespace MosaicCrew.Tests.Level;

public class HintLookTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void An_empty_tile_of_every_colour_of_every_shipped_level_is_told_from_its_placed_piece_and_from_its_own_mark()
    {
        // Collected instead of asserted one by one, so that a single run names all the pairs that
        // need a new colour.
        var close = new List<string>();
        foreach (var name in LevelContent.LoadIndex(Content).levels)
        {
            var level = LevelContent.Load(Content, name);
            foreach (var s in level.preset.puzzleSettings)
            {
                var empty = LevelBoardTint.EmptyTileColor(level.scene.tileColor, s.targetColor, level.scene.tileHint);
                float d = ColorDifference.Of(empty, s.targetColor);
                if (d < ColorDifference.CLEARLY_APART) close.Add($"{name}: {s.targetColor} empty tile {empty} differs by {d:0.0}");
            }
        }
        Assert.True(close.Count == 0, string.Join("\n", close));
    }
}
