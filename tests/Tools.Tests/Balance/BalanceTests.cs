/*
 * Checks the balance tool from its figures up to its command. The first tests build runs by hand
 * and group them into a level, so flags and times to win are tested without playing. The later
 * ones run the command on a temporary content copy and read its exit code, its text output and the
 * files it leaves in the report folder.
 */
using MosaicCrew.Tools.Balance;
using SixLabors.ImageSharp;
using Spectre.Console;

namespace MosaicCrew.Tools.Tests.Balance;

public class BalanceTests
{
    /// <summary>
    /// The defaults describe a clean win in 120 seconds, inside the band, so each case states only
    /// what makes its seed unusual.
    /// </summary>
    static BalanceRun Run(int seed, bool won = true, bool defeat = false, float seconds = 120f, string? problem = null)
    {
        var r = new BalanceRun { level = "sun", seed = seed, won = won, defeat = defeat, seconds = seconds, width = 8, height = 8, tiles = 40, colors = 3 };
        if (problem != null) r.problems.Add(problem);
        return r;
    }

    /// <summary>
    /// The band runs from 60 to 480 seconds: 50 is flagged as too short, 500 as too long, and 300
    /// passes. The unfinished run lasts 900 seconds and has a problem logged, yet expects only the
    /// unfinished flag, so a run that isn't won must not also count as too long or as a warning.
    /// </summary>
    public static TheoryData<string, BalanceRun[], string[]> Levels() => new()
    {
        { "every seed won in the band", new[] { Run(1), Run(2, seconds: 300f) }, Array.Empty<string>() },
        { "one seed lost", new[] { Run(1), Run(2, won: false, defeat: true, seconds: 200f) }, new[] { "lost 1 of 2" } },
        { "one seed under a minute", new[] { Run(1, seconds: 50f), Run(2) }, new[] { "under 1 min in 1" } },
        { "one seed over eight minutes", new[] { Run(1, seconds: 500f), Run(2) }, new[] { "over 8 min in 1" } },
        { "a run that never ended", new[] { Run(1), Run(2, won: false, seconds: 900f, problem: "not won") }, new[] { "unfinished 1 of 2" } },
        { "a win with a warning logged", new[] { Run(1, problem: "Warning: x"), Run(2) }, new[] { "warnings logged in 1" } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_flagged_for_every_seed_outside_the_band_or_lost(string label, BalanceRun[] runs, string[] flags)
    {
        var level = LevelBalance.Group(runs, new[] { "sun" }).Single();
        Assert.True(flags.SequenceEqual(level.Flags()), $"{label}: {string.Join("; ", level.Flags())}");
    }

    [Fact]
    public void Times_to_win_leave_out_lost_seeds()
    {
        var level = LevelBalance.Group(new[] { Run(1, seconds: 100f), Run(2, seconds: 200f), Run(3, seconds: 400f), Run(4, won: false, defeat: true, seconds: 30f) }, new[] { "sun" }).Single();
        // The lost seed ended after 30 seconds and would become the minimum if it were counted;
        // the three wins leave 200 as the median.
        Assert.Equal((100f, 200f, 400f), (level.MinWin, level.MedianWin, level.MaxWin));
    }

    [Fact]
    public void A_run_crosses_processes_as_json_unchanged()
    {
        var run = Run(3, problem: "Warning: a");
        run.money.AddRange(new[] { 10f, 0f, 4.5f });
        run.purchases.Add(new BalancePurchase { time = 1.5f, kind = Gameplay.AutoPlayPurchase.Merge, price = 15f });
        var back = BalanceRun.FromJson(run.ToJson())!;
        // Comparing the JSON of both runs covers the money and purchase lists too, without relying
        // on how BalanceRun defines equality.
        Assert.Equal(run.ToJson(), back.ToJson());
        Assert.Equal(Gameplay.AutoPlayPurchase.Merge, back.purchases[0].kind);
    }

    /// <summary>
    /// The console writes to a null writer and is not interactive, so only the separate output
    /// writer holds text to check.
    /// </summary>
    static IAnsiConsole Quiet() => AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(TextWriter.Null), Interactive = InteractionSupport.No });

    [Fact]
    public void A_balance_of_one_level_writes_the_report_and_its_plots()
    {
        using var content = new TempContent("heart", "cherries");
        var outDir = content.File("report");
        var output = new StringWriter();

        int code = BalanceCommand.Run(content.dir, new[] { "heart" }, 2, 1, outDir, Quiet(), output);

        Assert.True(code == 0, output.ToString());
        var report = File.ReadAllText(Path.Combine(outDir, BalanceReport.FILE_NAME));
        Assert.Contains("| heart | 8 x 7 |", report);
        // Cherries is in the content folder but was not asked for, so a row for it would mean the
        // level filter was ignored.
        Assert.DoesNotContain("| cherries |", report);
        foreach (var plot in new[] { BalancePlots.TIME_TO_WIN, BalancePlots.MONEY, BalancePlots.PURCHASES })
        {
            Assert.Contains($"({plot})", report);
            var info = Image.Identify(Path.Combine(outDir, plot));
            Assert.True(info.Width >= 400 && info.Height >= 250, plot);
        }
    }

    public static TheoryData<string, string[], int, string> Mistakes() => new()
    {
        { "an unknown level", new[] { "moon" }, 2, "--level moon: no such level" },
        { "no seeds", Array.Empty<string>(), 0, "--seeds 0: must be 1 to 100" },
        { "no font", Array.Empty<string>(), 2, "Lato-Black.ttf: the game's font is missing" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_gives_one_line_with_the_fix(string label, string[] levels, int seeds, string expected)
    {
        using var content = new TempContent("heart");
        // The label also selects the setup here: renaming the "no font" case would leave the fonts
        // in place and the expected error would not appear.
        if (label == "no font") Directory.Delete(content.File("fonts"), true);
        var output = new StringWriter();

        int code = BalanceCommand.Run(content.dir, levels, seeds, 1, content.File("report"), Quiet(), output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        // Mistakes must be found before the report folder is created.
        Assert.False(Directory.Exists(content.File("report")), label);
    }
}
