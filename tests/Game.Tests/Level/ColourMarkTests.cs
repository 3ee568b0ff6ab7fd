/*
 * Checks the colour marks, the shapes that let a player tell colours apart without seeing hue.
 * Shape choice and outlines are tested on their own, then on a small board where pieces and tiles
 * must agree, and last in a running game for ink colour and the upgrade panel. The shape comes
 * from a colour's index in the preset, so piece, tile and panel must all use the same index. Marks
 * follow a setting, which tests either switch live or save before the game boots.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;
using static MosaicCrew.Tests.Level.BoardFixture;

namespace MosaicCrew.Tests.Level;

public class ColourMarkTests
{
    [Fact]
    public void Colours_get_the_marks_in_level_colour_order_and_every_shipped_level_has_a_mark_of_its_own_per_colour()
    {
        ColourMarkShape[] first = [ColourMarkShape.Circle, ColourMarkShape.Triangle, ColourMarkShape.Square, ColourMarkShape.Diamond,
            ColourMarkShape.Star, ColourMarkShape.Cross, ColourMarkShape.Ring, ColourMarkShape.Heart];
        // Pins the order of the first eight shapes. A colour's shape depends on its index alone,
        // so reordering the shapes would change the marks on existing levels.
        Assert.Equal(first, Enumerable.Range(0, first.Length).Select(ColourMarks.ShapeFor));

        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var name in LevelContent.LoadIndex(content).levels)
        {
            // CheckFile must yield a level here; its count of puzzle settings is its number of
            // colours.
            int colours = LevelValidator.CheckFile(content, name).level!.preset.puzzleSettings.Count;
            Assert.True(colours <= ColourMarks.Capacity, $"{name} has {colours} colours");
            // No two indices of the level may share a shape, so the distinct shapes must be as
            // many as the colours.
            Assert.Equal(colours, Enumerable.Range(0, colours).Select(ColourMarks.ShapeFor).Distinct().Count());
        }
    }

    [Fact]
    public void Every_mark_is_a_shape_of_its_own_at_the_size_it_is_drawn()
    {
        // Rasterised at 24 x 24 (about a piece's mark on a small window), any two marks differ in a good share of their pixels.
        const int n = 24;
        // Each shape becomes a grid of 576 flags, sampled at pixel centres in a square from -0.5
        // to 0.5. Column 0 samples at 0.5 / 24 - 0.5, about -0.479, and column 23 at about 0.479.
        var pictures = ColourMarks.Order.ToDictionary(s => s, s =>
        {
            var bits = new bool[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    bits[y * n + x] = ColourMarkOutlines.Contains(s, new Vector2((x + 0.5f) / n - 0.5f, (y + 0.5f) / n - 0.5f));
            return bits;
        });
        foreach (var (shape, bits) in pictures)
        {
            int ink = bits.Count(b => b);
            // Ink must cover 70 to 460 of the 576 pixels: less would be hard to see, and more
            // would look like a plain filled tile.
            Assert.True(ink > n * n * 0.12 && ink < n * n * 0.8, $"{shape} covers {ink} of {n * n} pixels");
        }
        // Taking b > a visits each pair once and never compares a shape with itself.
        foreach (var a in ColourMarks.Order)
            foreach (var b in ColourMarks.Order.Where(b => b > a))
            {
                int differ = Enumerable.Range(0, n * n).Count(i => pictures[a][i] != pictures[b][i]);
                // 10% of 576 is 57.6, so two shapes must differ in at least 58 pixels.
                Assert.True(differ > n * n * 0.1, $"{a} and {b} differ in only {differ} pixels");
            }
    }

    [Fact]
    public void Each_piece_and_its_tile_carry_the_same_mark_which_no_other_colour_has_and_the_switch_shows_them_all()
    {
        // Green and red occur twice, so the test also sees whether pieces of one colour share a
        // mark. Only red starts unlocked, which covers locked pieces too.
        var f = new BoardFixture(Row(Red, Green, Blue, Green, Red), scene: s => s.unlocked = new() { 0 }).Start();
        f.Steps(0.1f);
        var pieces = f.Build.groups.SelectMany(g => g.currentPuzzles).ToList();
        var tiles = f.Tiles.levelTiles.Values.SelectMany(t => t).ToList();
        // Off by default, and then the board carries nothing for them.
        Assert.All(pieces, p => Assert.Null(p.GetComponent<ColourMark>()));
        Assert.All(tiles, t => Assert.Null(t.GetComponent<ColourMark>()));

        SettingsManager.instance!.ColourMarks = true;
        // Kept in a list so that the end of the test can compare the components after the setting
        // has gone off and on again.
        var marks = pieces.Select(p => p.GetComponent<ColourMark>()!).Concat(tiles.Select(t => t.GetComponent<ColourMark>()!)).ToList();
        Assert.All(marks, m => Assert.True(m.Visible));
        foreach (var tile in tiles)
        {
            var piece = tile.puzzleRequested!;
            Assert.Equal(piece.GetComponent<ColourMark>()!.Shape, tile.GetComponent<ColourMark>()!.Shape);
            Assert.Equal(ColourMarks.ShapeFor(piece.puzzleID), tile.GetComponent<ColourMark>()!.Shape);
            // The same mesh instance, not just an equal one: tiles with one shape share a mesh.
            // Tiles and pieces draw from separate sets, TileMarks here and PieceMarks below.
            Assert.Same(Authoring.BoardTemplates.TileMarks.For(tile.GetComponent<ColourMark>()!.Shape), tile.GetComponent<ColourMark>()!.renderer!.mesh);
        }
        Assert.All(pieces, p => Assert.Same(Authoring.BoardTemplates.PieceMarks.For(ColourMarks.ShapeFor(p.puzzleID)), p.GetComponent<ColourMark>()!.renderer!.mesh));
        // By shape alone: a shape names exactly one colour.
        var colourOfShape = pieces.GroupBy(p => p.GetComponent<ColourMark>()!.Shape).ToDictionary(g => g.Key, g => g.Select(p => p.puzzleID).Distinct().Single());
        Assert.Equal(3, colourOfShape.Count);

        SettingsManager.instance.ColourMarks = false;
        Assert.All(marks, m => Assert.False(m.Visible));
        SettingsManager.instance.ColourMarks = true;
        // Switching back on must reuse the components from the first time, in the same order, and
        // not add new ones.
        Assert.Equal(marks, pieces.Select(p => p.GetComponent<ColourMark>()!).Concat(tiles.Select(t => t.GetComponent<ColourMark>()!)));
        Assert.All(marks, m => Assert.True(m.Visible));
    }

    [Fact]
    public void A_board_started_with_marks_on_shows_them_from_its_first_frames_and_an_unlocked_piece_changes_ink()
    {
        // Saved before the boot, so the game starts with marks on and no live switch is involved.
        using var w = new FlowWorld(beforeBoot: _ => Preferences.SetInt(SettingsManager.SAVE_COLOUR_MARKS, 1));
        w.Step(3);
        var locked = w.Puzzles.currentPuzzleParents.First(g => g.isLocked);
        var mark = locked.currentPuzzles[0].GetComponent<ColourMark>()!;
        Assert.True(mark.Visible && w.Tiles.GetGridTiles()[0, 0]!.GetComponent<ColourMark>()!.Visible);
        locked.Unlock();
        var colour = w.Puzzles.levelManager!.preset!.puzzleSettings[locked.presetID].targetColor;
        // Once unlocked, the piece shows its target colour, so the ink has to be the one that
        // reads on that colour.
        Assert.Equal(ColourMarks.InkOn(colour), mark.renderer!.sharedMaterial!.color);
    }

    [Fact]
    public void A_mark_reads_in_ink_on_light_colours_and_in_white_on_dark_ones()
    {
        Assert.Equal(ColourMarks.Ink, ColourMarks.InkOn(Engine.Mathematics.Color.white));
        // A strong yellow counts as light and takes the dark ink, while the red below counts as
        // dark and takes white.
        Assert.Equal(ColourMarks.Ink, ColourMarks.InkOn(Engine.Mathematics.Color.FromBytes(0xFF, 0xD0, 0x00)));
        Assert.Equal(Engine.Mathematics.Color.white, ColourMarks.InkOn(Engine.Mathematics.Color.FromBytes(0x1C, 0x1C, 0x1C)));
        Assert.Equal(Engine.Mathematics.Color.white, ColourMarks.InkOn(Red));
    }

    [Fact]
    public void The_colour_panel_shows_the_mark_of_the_colour_it_opens_next()
    {
        using var w = new FlowWorld(beforeBoot: _ => Preferences.SetInt(SettingsManager.SAVE_COLOUR_MARKS, 1));
        w.Step(2);
        var panel = w.Panel<ColorUpgradePanel>();
        int next = w.Puzzles.NextUnlockColourId();
        // The index is used below to look up a shape and a colour, so there must be a colour left
        // to open.
        Assert.True(next >= 0);
        Assert.True(panel.markBadge!.Owner.ActiveSelf);
        Assert.Equal(ColourMarks.SpriteName(ColourMarks.ShapeFor(next)), panel.markSymbol!.sprite);
        Assert.Equal(w.Puzzles.levelManager!.preset!.puzzleSettings[next].targetColor, panel.markSwatch!.color);

        // The panel is already open here, so the badge has to react to the setting without being
        // opened again.
        SettingsManager.instance!.ColourMarks = false;
        Assert.False(panel.markBadge.Owner.ActiveSelf);
    }

    [Fact]
    public void The_level_check_warns_when_a_level_has_more_colours_than_marks()
    {
        var preset = new LevelPreset { sceneName = "Many" };
        // The loop includes Capacity itself and so adds one colour more than there are marks. The
        // byte casts wrap round, but as 19 is odd the red values differ for any i below 256, so no
        // two colours are equal.
        for (int i = 0; i <= ColourMarks.Capacity; i++)
            preset.puzzleSettings.Add(new LevelPuzzleSettings(Engine.Mathematics.Color.FromBytes((byte)(i * 19), (byte)(255 - i * 19), (byte)(i * 7))));
        var warnings = ColourVisionCheck.Warnings(new LevelDefinition { name = "many", preset = preset, scene = new LevelSceneData() });
        Assert.Contains(warnings, w => w.Contains("'many'") && w.Contains($"{ColourMarks.Capacity + 1} colours") && w.Contains("share a mark"));
    }
}
