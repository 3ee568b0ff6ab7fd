/*
 * Turns the command line into a LaunchOptions and hands it to Launcher.Run, whose result becomes
 * the exit code. Build declares the options, a validator that checks the texts and combinations no
 * single option can judge, and the action that starts the run. The action runs only when parsing
 * and validation gave no error, so it reads values without checking them again. The validator and
 * the action share TryParseSize and TryParseEdges, which keeps what is accepted and what is used
 * the same.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>The root command: options that start the game, in a window or headless.</summary>
public static class LaunchCommand
{
    public static RootCommand Build()
    {
        var level = new Option<string?>("--level") { Description = "Start this level afresh (its file name as in levels/index.json, or its scene name) instead of the saved one." };
        var profile = new Option<string?>("--profile") { Description = "Folder for the saved preferences instead of the user's config folder." };
        // Any int will do as a seed, negative ones included; without the option the value stays
        // null and the run is not seeded.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, for repeatable runs.", CustomParser = OptionValues.WholeNumber("--seed", int.MinValue, int.MaxValue) };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", CustomParser = OptionValues.WholeNumber("--frames", 1, int.MaxValue) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this file and exit (with --frames)." };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT, e.g. 540x960 (else the size it had when last closed)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen (F11 or Alt+Enter switches)." };
        var stats = new Option<bool>("--stats") { Description = "Print frame times once a second." };
        var content = new Option<string?>("--content") { Description = "Content folder (levels, records, fonts) instead of the one next to the program." };
        var edges = new Option<string?>("--edges") { Description = "How the world's edges are smoothed: filter (the default, cheap everywhere), multisample (for a real GPU) or off." };
        var demo = new Option<bool>("--demo") { Description = "Show the renderer's demo scene instead of the game." };

        var root = new RootCommand("Mosaic Crew: lay each level's picture tile by tile with a crew of workers.");
        // RootCommand brings its own version option, so there is already one here whose action can
        // be replaced.
        GameVersion.ReplaceVersionOption(root);
        foreach (var o in new Option[] { level, profile, seed, headless, frames, screenshot, window, fullscreen, stats, content, demo, edges })
            root.Options.Add(o);

        root.Validators.Add(result =>
        {
            var w = result.GetValue(window);
            if (w != null && !TryParseSize(w, out _, out _))
                result.AddError($"--window takes WIDTHxHEIGHT in pixels (for example 540x960), not '{w}'.");
            var e = result.GetValue(edges);
            if (e != null && !TryParseEdges(e, out _))
                result.AddError($"--edges takes filter, multisample or off, not '{e}'.");
            // Asks whether the option was given, not for its value: a refused --frames 0 then
            // reports its own error without the --headless one on top.
            bool framesGiven = result.GetResult(frames) != null;
            if (result.GetValue(headless) && !framesGiven) result.AddError("--headless needs --frames N.");
            var shot = result.GetValue(screenshot);
            if (result.GetValue(headless) && shot != null) result.AddError("--screenshot needs a window; leave out --headless.");
            // The trailing separator catches a folder that does not exist yet, such as shots/,
            // which Directory.Exists alone would let through.
            if (shot != null && (Directory.Exists(shot) || shot.EndsWith('/') || shot.EndsWith(Path.DirectorySeparatorChar)))
                result.AddError($"--screenshot takes the PNG file to write (for example {Path.Combine(shot, "shot.png")}), but '{shot}' is a folder.");
        });

        root.SetAction(result =>
        {
            // These stand only when --window is absent; TryParseSize overwrites both.
            int width = 540, height = 960;
            var w = result.GetValue(window);
            if (w != null) TryParseSize(w, out width, out height);
            var shot = result.GetValue(screenshot);
            TryParseEdges(result.GetValue(edges), out var smoothing);
            // A screenshot without --frames gets one frame, so the run ends by itself; with
            // neither, Frames stays null and the window runs until closed. WindowGiven and
            // EdgesGiven record that the option was typed, which the values cannot show because
            // they may equal the defaults.
            var options = new LaunchOptions
            {
                Level = result.GetValue(level),
                ProfileDirectory = result.GetValue(profile),
                Seed = result.GetValue(seed),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames) ?? (shot != null ? 1 : null),
                ScreenshotPath = shot,
                WindowWidth = width,
                WindowHeight = height,
                WindowGiven = w != null,
                Fullscreen = result.GetValue(fullscreen),
                Stats = result.GetValue(stats),
                ContentDirectory = result.GetValue(content),
                Demo = result.GetValue(demo),
                Edges = smoothing,
                EdgesGiven = result.GetValue(edges) != null,
            };
            return Launcher.Run(options);
        });
        return root;
    }

    /// <summary>
    /// Null, meaning the option was not given, counts as success and yields Filter. Use the result
    /// only when this returns true.
    /// </summary>
    public static bool TryParseEdges(string? text, out EdgeSmoothing smoothing)
    {
        smoothing = EdgeSmoothing.Filter;
        if (text == null) return true;
        // Enum.TryParse also takes numbers and comma lists. The letter test refuses "1", and
        // IsDefined refuses "multisample,off", which combines to 3, a value without a name.
        return text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: true, out smoothing) && Enum.IsDefined(smoothing);
    }

    /// <summary>
    /// Either case of x separates the sides, and both must lie from 64 to 16384 inclusive. On false
    /// the sizes may be half filled: "540x" leaves width at 540 and height at 0.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces are refused: "540 x 960"
        // fails. More than one x gives more than two parts and fails as well.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
