/*
 * Markdown builds the whole report in memory and returns it as text; the caller writes it to disk.
 * It goes from a summary line to the flagged levels, one table row per level, the plot links and
 * lastly the logged problems, a section left out when there are none. Fractions and digit
 * separators pass through Inv and times through Clock, so the system's culture does not change
 * them.
 */
using System.Globalization;
using System.Text;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Tools.Balance;

/// <summary>report.md: one row per level over all its seeds, the flags, the plots, and what was logged.</summary>
public static class BalanceReport
{
    public const string FILE_NAME = "report.md";
    const string FLAG = "**check**";

    public static string Markdown(List<LevelBalance> levels, int seeds, int jobs, TimeSpan wall, IReadOnlyList<string> plots)
    {
        var md = new StringBuilder();
        int runs = levels.Sum(l => l.runs.Count);
        md.AppendLine("# Balance report").AppendLine();
        md.AppendLine(Inv($"{levels.Count} levels x {seeds} seeds = {runs} autoplayed runs on {jobs} jobs in {Clock(wall.TotalSeconds)} (wall clock). Times are game time; the band a level's win should fall in is {Clock(AutoPlayResult.MIN_SECONDS)} to {Clock(AutoPlayResult.MAX_SECONDS)} ({Clock(AutoPlayResult.LARGE_MAX_SECONDS)} for boards of {AutoPlayResult.LARGE_TILES:N0} tiles or more).")).AppendLine();
        var flagged = levels.Where(l => l.Flags().Count > 0).ToList();
        md.AppendLine(flagged.Count == 0
            ? "Every level was won with every seed inside the band, with nothing logged."
            : $"{flagged.Count} of {levels.Count} levels are flagged {FLAG}: {string.Join(", ", flagged.Select(l => l.level))}.").AppendLine();
        md.AppendLine("| level | size | tiles | colours | time to win (min / median / max) | defeats | workers bought | merges | speed levels | longest idle pause | flag |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var l in levels)
        {
            var f = l.First;
            var flags = l.Flags();
            // MedianWin is null when no seed won, and then MinWin and MaxWin are not touched.
            string win = l.MedianWin is float med ? $"{Clock(l.MinWin!.Value)} / {Clock(med)} / {Clock(l.MaxWin!.Value)}" : "never won";
            // The format 0.# keeps the half in a median such as 3.5 and prints a whole 4 without a
            // decimal.
            md.AppendLine(Inv($"| {l.level} | {f.width} x {f.height} | {f.tiles} | {f.colors} | {win} | {l.Defeats} | {l.MedianOf(r => r.workersBought):0.#} | {l.MedianOf(r => r.merges):0.#} | {l.MedianOf(r => r.speedLevels):0.#} | {l.runs.Max(r => r.longestPause):0} s | {(flags.Count == 0 ? "" : FLAG + " " + string.Join("; ", flags))} |"));
        }
        md.AppendLine();
        md.AppendLine("Workers bought, merges and speed levels are medians over the seeds; the longest idle pause is the longest stretch without a placed piece in any seed.").AppendLine();
        // The links are the names as given, bare file names from BalancePlots.Write, so they
        // resolve while the report lies beside the plots.
        foreach (var plot in plots) md.AppendLine($"![{Path.GetFileNameWithoutExtension(plot)}]({plot})").AppendLine();
        var logged = levels.SelectMany(l => l.runs.Where(r => r.problems.Count > 0)).ToList();
        if (logged.Count > 0)
        {
            md.AppendLine("## Logged on the way").AppendLine();
            foreach (var r in logged)
            {
                md.AppendLine(Inv($"- {r.level}, seed {r.seed}: {r.problems.Count} line{(r.problems.Count == 1 ? "" : "s")}"));
                // Three lines per run at the most; a backtick inside would end the code span
                // early, so it becomes an apostrophe.
                foreach (var p in r.problems.Take(3)) md.AppendLine($"  - `{p.Replace('`', '\'')}`");
            }
            md.AppendLine();
        }
        return md.ToString();
    }

    /// <summary>
    /// Rounds to whole seconds before splitting, so 59.6 gives 1:00 and not 0:60; minutes are not
    /// carried into hours, so 3725 gives 62:05.
    /// </summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
