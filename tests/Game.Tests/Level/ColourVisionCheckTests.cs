/*
 * Checks the simulation of colour blindness and the level warning built on it. The first test
 * shows that the simulation keeps greys and merges hues known to be confused. The second runs the
 * validator on a written level, and the third holds the shipped levels to having no warnings.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Level;

public class ColourVisionCheckTests
{
    static readonly Color Yellow = Color.FromBytes(255, 208, 0);

    // Each deficiency with a pair it is known to confuse: red and brown, red and green, beige and yellow.
    public static TheoryData<ColourVisionKind, string, string> Confusions() => new()
    {
        { ColourVisionKind.Protanopia, "#C8102E", "#6B4226" },
        { ColourVisionKind.Deuteranopia, "#D62839", "#3A9D4B" },
        { ColourVisionKind.Tritanopia, "#DDB892", "#FFC300" },
    };

    [Theory]
    [MemberData(nameof(Confusions))]
    public void Greys_look_the_same_and_the_confused_hues_merge(ColourVisionKind kind, string first, string second)
    {
        // Greys carry no hue to lose, so a simulation that shifts them is wrong for every other
        // colour too.
        foreach (var grey in new[] { Color.white, Color.black, Color.grey })
            Assert.True(ColourVision.Difference(grey, ColourVision.Simulate(grey, kind)) < 0.01f, $"{grey} changes under {kind}");

        Color.TryParseHex(first, out var x);
        Color.TryParseHex(second, out var y);
        float seen = ColourVision.Difference(x, y);
        float simulated = ColourVision.Difference(ColourVision.Simulate(x, kind), ColourVision.Simulate(y, kind));
        // Both halves matter: the pair must be clearly apart for normal sight and fall below the
        // warning limit once simulated. Without the first, two nearly equal colours would pass.
        Assert.True(seen > 0.1f && simulated < ColourVisionCheck.MIN_DIFFERENCE, $"{kind}: {simulated} against {seen} for normal sight");
    }

    [Fact]
    public void A_red_and_green_pair_warns_by_level_and_colours_and_pairs_with_yellow_do_not()
    {
        using var f = new LevelContentFixture();
        var picture = new PixelImage(3, 1);
        var colours = new[] { LevelContentFixture.Red, LevelContentFixture.Green, Yellow };
        var file = new LevelFile();
        file.preset.sceneName = "Field";
        for (int x = 0; x < colours.Length; x++)
        {
            picture.SetPixel(x, 0, colours[x]);
            // The amount of 1 matches the single pixel each colour has in the 3 by 1 picture.
            file.preset.puzzleSettings.Add(new LevelPuzzleSettings(colours[x]) { colorAmount = 1 });
        }
        f.Write("field", file, picture);
        f.Index("field");

        var (code, output) = f.Validate();
        Assert.True(code == 0, output); // advice, not a fault
        var warnings = output.Split('\n').Where(l => l.Contains("look almost alike")).ToList();
        // Three colours make three pairs, and red with green alone may warn; a warning for a pair
        // with yellow would make Single fail.
        var warning = Assert.Single(warnings);
        Assert.Contains("field.json", warning);
        Assert.Contains("'field'", warning);
        Assert.Contains("#D62839", warning);
        Assert.Contains("#3A9D4B", warning);
        Assert.Contains("deuteranopia", warning);
        Assert.Contains("Fix:", warning);
    }

    [Fact]
    public void Shipped_levels_keep_their_piece_colours_apart_for_every_kind_of_vision()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var levels = LevelContent.LoadIndex(content).levels.Select(n => LevelValidator.CheckFile(content, n).level!).ToList();
        // The levels are checked in one call, and any warning that comes back is printed by the
        // failed assertion.
        Assert.Empty(ColourVisionCheck.Warnings(levels));
    }
}
