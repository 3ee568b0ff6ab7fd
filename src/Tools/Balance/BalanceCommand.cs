/*
 * Build defines the options and hands them either to the worker loop or to Run. Run checks the
 * seeds, jobs, level names, font and output folder before anything is played, since the runs are
 * the long part and a late failure would waste them. It then lets BalanceRunner play the levels
 * with their seeds, groups the runs per level, draws the plots and writes the report that links
 * them. The failures it handles print one line and return 1, and flagged levels return 1 as well,
 * so a script can go by the exit code.
 */
using System.CommandLine;
using System.Diagnostics;
using MosaicCrew.Authoring;
using Spectre.Console;

namespace MosaicCrew.Tools.Balance;

/// <summary>The balance subcommand: every chosen level with many seeds over the cores, then report.md and its plots.</summary>
public static class BalanceCommand
{
    public const int DEFAULT_SEEDS = 8;
    public const string DEFAULT_OUT = "balance-report";
    public const string FONT_FILE = "Lato-Black.ttf";

    public static Command Build()
    {
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level, 1 to 100; seed 1 is the one autoplay uses.", DefaultValueFactory = _ => DEFAULT_SEEDS };
        var level = new Option<string[]>("--level") { Description = "Only these levels (file names in levels/index.json); repeat for several.", AllowMultipleArgumentsPerToken = true };
        var output = new Option<string>("--out") { Description = "Folder for report.md and the plots.", DefaultValueFactory = _ => DEFAULT_OUT };
        var jobs = new Option<int>("--jobs") { Description = "Runs played at once, each in its own process; the default is one per core.", DefaultValueFactory = _ => Environment.ProcessorCount };
        var content = new Option<string?>("--content") { Description = "Content folder to play instead of the one next to the program." };
        var worker = new Option<bool>("--worker") { Description = "Internal: play runs read from standard input.", Hidden = true };
        var command = new Command("balance", "Play every level with many seeds headless, spread over the cores, and write report.md with plots of the time to win, money and purchases.")
            { seeds, level, output, jobs, content, worker };
        command.SetAction(r =>
        {
            var dir = r.GetValue(content) ?? ContentPaths.Root;
            // A worker process needs just the content folder; standard input and output are handed
            // to Serve, so this path must print nothing of its own.
            if (r.GetValue(worker)) return BalanceWorker.Serve(dir, Console.In, Console.Out);
            return Run(dir, r.GetValue(level) ?? Array.Empty<string>(), r.GetValue(seeds), r.GetValue(jobs), r.GetValue(output)!, AnsiConsole.Console, Console.Out);
        });
        return command;
    }

    /// <summary>
    /// Plays, writes the report and prints where it is: 0 when every level passed with every seed, 1 when a
    /// level is flagged or the input is wrong (then one line says why and how to fix it).
    /// </summary>
    public static int Run(string contentDir, IReadOnlyList<string> chosen, int seeds, int jobs, string outDir, IAnsiConsole console, TextWriter output)
    {
        if (seeds < 1 || seeds > 100) { output.WriteLine($"--seeds {seeds}: must be 1 to 100. Fix: leave it out for {DEFAULT_SEEDS}."); return 1; }
        if (jobs < 1 || jobs > 256) { output.WriteLine($"--jobs {jobs}: must be 1 to 256. Fix: leave it out for one per core ({Environment.ProcessorCount})."); return 1; }
        List<string> names;
        try { names = LevelContent.LoadIndex(contentDir).levels; }
        catch (ContentException e) { output.WriteLine($"{e.Message} Fix: point --content at the game's content folder."); return 1; }
        if (chosen.Count > 0)
        {
            var picked = new List<string>();
            foreach (var want in chosen)
            {
                // Case is ignored, but the index's own spelling is kept, because the filter below
                // and the runner work with that exact name.
                var match = names.FirstOrDefault(n => string.Equals(n, want, StringComparison.OrdinalIgnoreCase));
                if (match == null) { output.WriteLine($"--level {want}: no such level in {LevelContent.IndexPath(contentDir)}. Levels: {string.Join(", ", names)}."); return 1; }
                // Naming a level twice, even in different case, plays it once.
                if (!picked.Contains(match)) picked.Add(match);
            }
            // Play order, whatever order they were named in.
            names = names.Where(picked.Contains).ToList();
        }
        // Reached with an empty index only when no --level was given; with one, the loop above has
        // already returned.
        if (names.Count == 0) { output.WriteLine($"{LevelContent.IndexPath(contentDir)}: no level is listed. Fix: add levels to 'levels'."); return 1; }
        var fontPath = Path.Combine(contentDir, "fonts", FONT_FILE);
        // UseFont also makes the font the plotting default, so this call must stay ahead of
        // BalancePlots.Write, which sets its plots in that font.
        if (!BalancePlots.UseFont(fontPath)) { output.WriteLine($"{fontPath}: the game's font is missing, and the plots are drawn with it. Fix: point --content at the game's content folder."); return 1; }
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            output.WriteLine($"--out {outDir}: cannot make the folder ({e.Message}). Fix: choose a folder you can write to.");
            return 1;
        }

        var clock = Stopwatch.StartNew();
        var runner = new BalanceRunner { contentDir = contentDir, jobs = jobs };
        // Assigned inside the progress callback, which Start runs to its end before returning, so
        // it is set by the time the levels are grouped.
        List<BalanceRun> runs = null!;
        // Three levels with 8 seeds make 24 runs, the value at which the bar is full.
        int total = names.Count * seeds;
        // From here on jobs is the count the runner gives for this many runs, so the progress
        // line, the report and the closing line quote the same number.
        jobs = runner.JobsFor(total);
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"{total} run{(total == 1 ? "" : "s")} on {jobs} job{(jobs == 1 ? "" : "s")}", maxValue: total);
                // Hooked up before Run starts, so that each finished run moves the bar by one of
                // its total steps.
                runner.finished = run => task.Increment(1);
                runs = runner.Run(names, seeds);
            });
        clock.Stop();

        var levels = LevelBalance.Group(runs, names);
        List<string> plots;
        // The plots come before the report because Markdown needs their file names for its image
        // links.
        try { plots = BalancePlots.Write(levels, outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"--out {outDir}: cannot write the plots ({e.Message}). Fix: choose a folder you can write to.");
            return 1;
        }
        var reportPath = Path.Combine(outDir, BalanceReport.FILE_NAME);
        try { File.WriteAllText(reportPath, BalanceReport.Markdown(levels, seeds, jobs, clock.Elapsed, plots)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{reportPath}: cannot write the report ({e.Message}). Fix: choose a folder you can write to.");
            return 1;
        }
        // A level is flagged when Flags returns at least one reason; one such level is enough for
        // exit code 1.
        var flagged = levels.Where(l => l.Flags().Count > 0).ToList();
        output.WriteLine($"{reportPath}: {levels.Count} level{(levels.Count == 1 ? "" : "s")} x {seeds} seed{(seeds == 1 ? "" : "s")} in {BalanceReport.Clock(clock.Elapsed.TotalSeconds)} on {jobs} job{(jobs == 1 ? "" : "s")}; plots {string.Join(", ", plots.Select(p => Path.Combine(outDir, p)))}.");
        foreach (var l in flagged) output.WriteLine($"{l.level}: {string.Join("; ", l.Flags())}.");
        output.WriteLine(flagged.Count == 0
            ? "Every level was won with every seed inside its band of game time, with nothing logged."
            : $"{flagged.Count} levels need a look: tune content/records or the levels' colours (autoplay --level NAME --seed N --trace shows one run).");
        return flagged.Count == 0 ? 0 : 1;
    }
}
