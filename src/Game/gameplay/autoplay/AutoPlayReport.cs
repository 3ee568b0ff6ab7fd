/*
 * Runs AutoPlayer over the levels in the content index and turns the results into a Markdown table
 * and an exit code. Run resolves the names, plays them in index order with one shared player, then
 * explains the levels that did not pass. Row and Verdict read the finished results without
 * changing them, so Table can format results gathered elsewhere in the same way.
 */
using System.Globalization;
using MosaicCrew.Authoring;

namespace MosaicCrew.Gameplay;

/// <summary>Designer tool: autoplays the shipped levels and prints how each went as a table.</summary>
public static class AutoPlayReport
{
    /// <summary>
    /// Plays every listed level (or the one named) and prints the table, with every purchase when
    /// <paramref name="trace"/> is set; 0 when every level passed.
    /// </summary>
    public static int Run(string contentDir, string? level, TextWriter output, int seed = AutoPlayer.DEFAULT_SEED, bool trace = false, float frameTime = AutoPlayer.DEFAULT_FRAME_TIME)
    {
        List<string> names;
        try { names = LevelContent.LoadIndex(contentDir).levels; }
        catch (ContentException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
        if (level != null)
        {
            // The match ignores case but keeps the index's spelling, and that spelling is what
            // gets loaded and printed.
            var chosen = names.FirstOrDefault(n => string.Equals(n, level, StringComparison.OrdinalIgnoreCase));
            if (chosen == null)
            {
                output.WriteLine($"--level {level}: no such level in {LevelContent.IndexPath(contentDir)}. Levels: {string.Join(", ", names)}.");
                return 1;
            }
            names = new List<string> { chosen };
        }
        // One player serves the whole list; Play seeds the random numbers again at its start, so
        // each level begins from the same seed.
        var player = new AutoPlayer { contentDir = contentDir, seed = seed, trace = trace ? output : null, frameTime = frameTime };
        output.WriteLine(Header);
        var results = new List<AutoPlayResult>();
        foreach (var name in names)
        {
            var result = player.Play(name);
            results.Add(result);
            output.WriteLine(Row(result));
        }
        bool passed = true;
        foreach (var result in results)
        {
            if (result.Passed) continue;
            passed = false;
            // The reasons wait for a second pass, after the last row, and show at most five
            // problems per level.
            output.WriteLine($"{result.level}: {Verdict(result)}");
            foreach (var problem in result.problems.Take(5)) output.WriteLine("  " + problem);
        }
        output.WriteLine(passed
            ? $"Every level won in {Minutes(AutoPlayResult.MIN_SECONDS)} to {Minutes(AutoPlayResult.MAX_SECONDS)} of game time ({Minutes(AutoPlayResult.LARGE_MAX_SECONDS)} for boards of {AutoPlayResult.LARGE_TILES} tiles or more) (seed {seed})."
            : "Tune content/records (prices, start money, worker stats, the speed upgrade) or the colours a level starts with.");
        return passed ? 0 : 1;
    }

    public const string Header =
        "| level | size | tiles | colours | time to win | workers bought | merges | speed levels | longest pause |\n" +
        "|---|---|---|---|---|---|---|---|---|";

    /// <summary>
    /// The time column holds a time for a win, even one outside the allowed range, and the verdict
    /// otherwise.
    /// </summary>
    public static string Row(AutoPlayResult r) => string.Format(CultureInfo.InvariantCulture,
        "| {0} | {1} x {2} | {3} | {4} | {5} | {6} | {7} | {8} | {9:0} s |",
        r.level, r.width, r.height, r.tiles, r.colors, r.won ? Minutes(r.seconds) : Verdict(r), r.workersBought, r.merges, r.speedLevels, r.longestPause);

    public static string Table(IEnumerable<AutoPlayResult> results) => Header + "\n" + string.Join("\n", results.Select(Row));

    /// <summary>
    /// The order matters: a refused level is also not won and has 0 seconds, so a later test would
    /// report it as "not won (0:00)".
    /// </summary>
    static string Verdict(AutoPlayResult r)
    {
        if (r.refused) return "refused by the level checks";
        if (r.defeat) return $"lost after {Minutes(r.seconds)}";
        if (!r.won) return $"not won ({Minutes(r.seconds)})";
        if (r.seconds < AutoPlayResult.MIN_SECONDS) return $"won too fast ({Minutes(r.seconds)})";
        if (r.seconds > r.MaxSeconds) return $"won too slowly ({Minutes(r.seconds)})";
        return r.problems.Count > 0 ? $"won, but {r.problems.Count} warnings or errors were logged" : "passed";
    }

    static string Minutes(float seconds)
    {
        // Rounding comes before the split, so 119.6 becomes 120 and prints 2:00, not 1:60.
        int s = (int)MathF.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }
}
