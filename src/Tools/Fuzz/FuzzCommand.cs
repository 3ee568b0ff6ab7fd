/*
 * Runs the fuzzer from the command line and turns its tallies into a report and an exit code. Run
 * gives a new FuzzRun a temporary work folder, lets it play the cases, then prints the totals, the
 * split by file and the first faults. It returns 0 without faults, 1 with faults, and 2 when the
 * arguments or the files keep the run from finishing.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using MosaicCrew.Authoring;

namespace MosaicCrew.Tools.Fuzz;

/// <summary>`fuzz`: damaged level and preferences files through the game's readers; exit code 1 on any unhandled exception.</summary>
public static class FuzzCommand
{
    public static Command Build()
    {
        var cases = new Option<long>("--cases") { Description = "How many damaged files to try.", DefaultValueFactory = _ => 100_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the damage, for a repeatable run.", DefaultValueFactory = _ => 1 };
        var content = new Option<string?>("--content") { Description = "Content folder whose levels and records are damaged (the one next to the program by default)." };
        var command = new Command("fuzz", "Feed damaged copies of the level files and the preferences file to the game's readers and report every unhandled exception.") { cases, seed, content };
        command.SetAction(r => Run(r.GetValue(content) ?? ContentPaths.Root, r.GetValue(cases), r.GetValue(seed), Console.Out));
        return command;
    }

    public static int Run(string contentDir, long cases, int seed, TextWriter output)
    {
        if (cases < 1)
        {
            output.WriteLine($"--cases {cases}: give at least 1 case.");
            return 2;
        }
        // A new name for each run, so two runs at the same time do not overwrite each other's
        // files.
        var work = Path.Combine(Path.GetTempPath(), "mosaic-crew-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The constructor already reads the undamaged content, so an unreadable folder is
            // caught below and returns 2 before any case is played.
            var run = new FuzzRun(contentDir, work);
            var clock = Stopwatch.StartNew();
            run.Run(cases, seed, output.WriteLine);
            clock.Stop();
            var I = CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(I, "{0:N0} cases in {1:0.0} s (seed {2}): {3:N0} read, {4:N0} refused with a message, {5} unhandled exceptions.",
                run.Cases, clock.Elapsed.TotalSeconds, seed, run.Accepted, run.Refused, run.Faults.Count));
            output.WriteLine("by file: " + string.Join(", ", run.CasesByTarget.OrderBy(p => p.Key).Select(p => string.Format(I, "{0} {1:N0}", p.Key, p.Value))));
            // Only the first 20 faults are listed, in the order they occurred; the totals line
            // above still counts all of them.
            foreach (var f in run.Faults.Take(20)) output.WriteLine($"case {f.caseNumber} ({f.target}): {f.exception} (files kept in {f.path})");
            // With faults the work folder has to stay, because the paths just printed point into
            // it.
            if (run.Faults.Count == 0) Directory.Delete(work, true);
            return run.Faults.Count == 0 ? 0 : 1;
        }
        catch (ContentException e)
        {
            output.WriteLine($"{e.Message} The fuzz run needs a readable content folder to start from.");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{contentDir}: {e.Message} The fuzz run needs a readable content folder to start from.");
            return 2;
        }
    }
}
