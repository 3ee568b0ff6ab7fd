/*
 * Declares the look-book command, checks its text options and passes them on to LookBookRun.Run,
 * whose result is the exit code. Names and sizes stay null when their option is absent, which
 * leaves the choice to the run. A malformed size ends the command with 2 before anything is drawn.
 */
using System.CommandLine;

namespace MosaicCrew.Tools.LookBook;

/// <summary>`look-book --out DIR [--only a,b] [--size WxH] [--content DIR]`.</summary>
public static class LookBookCommand
{
    public static Command Build()
    {
        var outDir = new Option<string>("--out") { Description = "Folder the pictures are written to.", Required = true };
        var only = new Option<string?>("--only") { Description = $"Comma-separated moments to draw (default: all of {string.Join(", ", LookBookMoments.All.Select(m => m.name))})." };
        var size = new Option<string?>("--size") { Description = "One window size WIDTHxHEIGHT instead of 540x960 and 1080x1920." };
        var content = new Option<string?>("--content") { Description = "Content folder instead of the one next to the program." };
        var command = new Command("look-book", "Draw the game's big moments at fixed seeds into PNG pictures, at phone sizes.") { outDir, only, size, content };
        command.SetAction(r =>
        {
            // Entries are trimmed and blank ones dropped, so "merge, ,victory" gives two names.
            // They are not compared with the known moments here.
            var names = r.GetValue(only)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            List<(int, int)>? sizes = null;
            if (r.GetValue(size) is { } text)
            {
                var parts = text.Split('x');
                // The split is on a lower-case x only: "540X960" gives one part and "540x960x2"
                // three, and both are refused.
                if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 180 || h < 320)
                {
                    Console.Error.WriteLine($"look-book: --size {text} is not a size like 540x960 (at least 180x320).");
                    return 2;
                }
                sizes = new() { (w, h) };
            }
            return LookBookRun.Run(r.GetValue(outDir)!, r.GetValue(content), names, sizes, Console.Out);
        });
        return command;
    }
}
