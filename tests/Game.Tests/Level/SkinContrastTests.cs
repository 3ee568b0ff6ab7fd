/*
 * Checks that worker skins can be told from piece colours, using the distance that ColorDifference
 * gives and its CLEARLY_APART threshold. Sample pairs pin the measure itself, then the shipped
 * worker stats are held against each shipped level through SkinContrast.Check. The last test
 * paints a piece in a skin colour inside a temporary content folder and reads what the validator
 * prints.
 */
using MosaicCrew.Foundation;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Level;

public class SkinContrastTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Each row holds two colours and the inclusive range for their difference. CLEARLY_APART is
    /// the upper bound for look-alikes and the lower bound for distinct pairs, so moving the
    /// threshold can break rows on either side.
    /// </summary>
    public static TheoryData<string, string, float, float> Pairs() => new()
    {
        // Identical colours, the two ends of the grey scale, and pairs whose sameness a player sees at once.
        { "#6BB7E0", "#6BB7E0", 0f, 0.01f },
        { "#000000", "#FFFFFF", 99f, 101f },
        { "#4FC3F7", "#6BB7E0", 0f, ColorDifference.CLEARLY_APART },  // light-blue crew on light-blue water
        { "#FFB300", "#FFC300", 0f, ColorDifference.CLEARLY_APART },  // amber crew on golden pieces
        { "#F02CFF", "#E63946", ColorDifference.CLEARLY_APART, 200f }, // magenta against red
        { "#1D6FA3", "#FFCB47", ColorDifference.CLEARLY_APART, 200f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_colour_difference_is_symmetric_and_tells_near_colours_from_far_ones(string a, string b, float low, float high)
    {
        var ca = UiParts.Hex(a);
        var cb = UiParts.Hex(b);
        float d = ColorDifference.Of(ca, cb);
        Assert.InRange(d, low, high);
        // Compared to three decimals, since swapping the operands may round differently.
        Assert.Equal(d, ColorDifference.Of(cb, ca), 3);
    }

    [Fact]
    public void Every_worker_level_stands_apart_from_every_colour_of_every_shipped_level()
    {
        var skins = ContentJson.Load<WorkerStats[]>(Path.Combine(Content, "records", WorkerContent.STATS_RECORD + ".json"));
        // Clashes are gathered over the whole index before the assertion, each prefixed with its
        // level name, so one failing run lists them together.
        var clashes = LevelContent.LoadIndex(Content).levels
            .SelectMany(name => SkinContrast.Check(LevelContent.Load(Content, name), skins).Select(c => $"{name}: {c}"))
            .ToList();
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
        // The skins also stand apart from one another, so a merged worker reads as another kind.
        for (int i = 0; i < skins.Length; i++)
            for (int j = i + 1; j < skins.Length; j++)
                Assert.True(ColorDifference.Of(skins[i].entitySkinColor, skins[j].entitySkinColor) >= ColorDifference.CLEARLY_APART, $"skins {i} and {j}");
    }

    [Fact]
    public void The_validator_warns_of_a_piece_colour_close_to_a_skin_and_still_passes_the_level()
    {
        using var f = new LevelContentFixture();
        var skins = ContentJson.Load<WorkerStats[]>(Path.Combine(Content, "records", WorkerContent.STATS_RECORD + ".json"));
        // The validator works on the fixture's own root, so the skin record has to be there before
        // Validate runs.
        Directory.CreateDirectory(Path.Combine(f.Root, "records"));
        File.Copy(Path.Combine(Content, "records", WorkerContent.STATS_RECORD + ".json"), Path.Combine(f.Root, "records", WorkerContent.STATS_RECORD + ".json"));
        var (a, pa) = LevelContentFixture.Sound("A", 2, 1);
        // The green pieces are painted in the first workers' own skin.
        a.preset.puzzleSettings[1].targetColor = skins[0].entitySkinColor;
        f.Write("a", a, pa);
        f.Index("a");
        var (code, output) = f.Validate();
        Assert.True(code == 0, output);
        // Exactly one output line may contain the word: a second warning, even for another skin or
        // colour, fails here.
        var warning = Assert.Single(output.Split('\n'), l => l.Contains("warning"));
        Assert.Contains("a.json", warning);
        Assert.Contains("'preset.puzzleSettings[1].targetColor'", warning);
        Assert.Contains("level-0 workers' skin", warning);
        Assert.Contains("Fix:", warning);
    }
}
