/*
 * Checks the three steps that decide an imported picture's colours: finding the block size of
 * enlarged pixel art, merging shades that look alike, and choosing piece colours that stand apart.
 * The piece colours are measured against each other, against a fixed set of field colours and
 * under each simulated kind of colour vision. Inputs are small enough to work out by hand.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Tools.Import;

namespace MosaicCrew.Tools.Tests.Import;

public class ColourChoiceTests
{
    /// <summary>
    /// Each field colour carries its own minimum distance: three need DISTINCT and the last one
    /// APART.
    /// </summary>
    static readonly (Rgb, double)[] Field =
    {
        (new Rgb(0x4F, 0xC3, 0xF7), TargetColours.DISTINCT), (new Rgb(0xFF, 0xB3, 0x00), TargetColours.DISTINCT),
        (new Rgb(0xE0, 0x40, 0xFB), TargetColours.DISTINCT), (new Rgb(0xC7, 0xC7, 0xCC), TargetColours.APART),
    };

    /// <summary>
    /// Earlier colours have priority, so in a clashing pair the second one moves. #4FC3F7 equals
    /// the first field colour, a difference of zero, and must move although no other picture colour
    /// is near it.
    /// </summary>
    public static TheoryData<string, string[], bool[]> Palettes() => new()
    {
        // case, picture colours (most important first), which must keep their own colour
        { "clear colours stay as they are", new[] { "#0D47A1", "#F4F4F4", "#212121" }, new[] { true, true, true } },
        { "a worker's own skin colour moves", new[] { "#1B5E20", "#4FC3F7" }, new[] { true, false } },
        { "two near twins: the second moves", new[] { "#C62828", "#C43030", "#0D47A1" }, new[] { true, false, true } },
        { "red and green alike to the red-blind: the second moves", new[] { "#B0413E", "#6A7A2A" }, new[] { true, false } },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Piece_colours_end_apart_from_each_other_and_the_field(string label, string[] hex, bool[] kept)
    {
        var colours = hex.Select(h => { Engine.Mathematics.Color.TryParseHex(h, out var c); return Rgb.From(c); }).ToList();

        var targets = TargetColours.Choose(colours, Field);

        for (int i = 0; i < targets.Length; i++)
        {
            // This works in both directions: a colour marked false must really change, and one
            // marked true must come back exactly equal.
            Assert.True(kept[i] == (targets[i] == colours[i]), $"{label}: colour {i} {colours[i].ToHex()} became {targets[i].ToHex()}");
            var lab = LabColour.FromRgb(targets[i]);
            foreach (var (colour, distance) in Field)
                Assert.True(LabColour.Difference(lab, LabColour.FromRgb(colour)) >= distance, $"{label}: {targets[i].ToHex()} is too near {colour.ToHex()}");
            // Comparing only with earlier targets covers each pair once and never compares a
            // colour with itself.
            for (int j = 0; j < i; j++)
            {
                Assert.True(LabColour.Difference(lab, LabColour.FromRgb(targets[j])) >= TargetColours.DISTINCT, $"{label}: {targets[i].ToHex()} is too near {targets[j].ToHex()}");
                foreach (var kind in ColourVision.Kinds)
                    Assert.True(ColourVision.Difference(ColourVision.Simulate(targets[i].ToColor(), kind), ColourVision.Simulate(targets[j].ToColor(), kind)) >= ColourVisionCheck.MIN_DIFFERENCE,
                        $"{label}: {targets[i].ToHex()} and {targets[j].ToHex()} look alike with {ColourVision.Name(kind)}");
            }
        }
    }

    [Fact]
    public void Colours_a_player_cannot_tell_apart_merge_into_the_more_frequent_one()
    {
        var grid = new PictureGrid(10, 1);
        var common = new Rgb(200, 40, 40);
        var twin = new Rgb(204, 44, 42);
        var other = new Rgb(20, 90, 200);
        // Six pixels are common, two are twin and two are other. The next line turns the last one
        // into a hole, which leaves other with one pixel, and merging gives common 6 + 2 = 8.
        for (int x = 0; x < 10; x++) grid[x, 0] = x < 6 ? common : x < 8 ? twin : other;
        grid[9, 0] = null;

        // The limit of 6 is above the three colours present, so the merge can only come from
        // likeness, not from the limit.
        ColourReducer.Reduce(grid, 6);

        Assert.Equal(new (Rgb, int)[] { (common, 8), (other, 1) }, grid.Histogram());
        Assert.Null(grid[9, 0]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(2, 3)]
    public void Pixel_art_enlarged_by_a_whole_factor_is_found(int factor, int expected)
    {
        // A 3 x 2 checker enlarged by the factor, or by 3 when asked for 2 (to show 3 is found, not 2).
        int f = factor == 2 ? 3 : factor;
        using var image = new SixLabors.ImageSharp.Image<SixLabors.ImageSharp.PixelFormats.Rgba32>(3 * f, 2 * f);
        for (int y = 0; y < 2 * f; y++)
            for (int x = 0; x < 3 * f; x++)
                image[x, y] = ((x / f) + (y / f)) % 2 == 0 ? new(255, 0, 0, 255) : new(0, 0, 255, 255);
        Assert.Equal(expected, PictureReader.BlockSize(image));
    }
}
