/*
 * Runs the desktop host as a separate process with chosen arguments and judges it by its exit code
 * and printed text. A test starts it through HostProcess, waits for it to exit, and then reads
 * Output and Errors, which other threads fill while it runs. Refused options share
 * AssertRefusedInOneLine, which takes over the started process and disposes it. Runs that need a
 * profile get the temporary folder made for that test.
 */
namespace MosaicCrew.Desktop.Tests;

/// <summary>The host's command line, and what it says when it cannot open a window.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so no case sees what an earlier
    /// host left in its folder.
    /// </summary>
    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-cli-").FullName;

    public void Dispose()
    {
        // A file still held open leaves the folder behind rather than failing a test that passed.
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")] // set, but no X server answers there
    public void Without_a_display_it_says_so_in_one_line_naming_xvfb_run_and_fails(string? display)
    {
        using var host = HostProcess.Start(display, "--demo", "--frames", "3", "--profile", profile);
        int code = host.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.NotEqual(0, code);
        var lines = host.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("xvfb-run", lines[0]);
        // .NET begins stack trace lines with this text, so finding it in either stream means an
        // exception was printed.
        Assert.DoesNotContain("   at ", host.Output + host.Errors);
    }

    [Fact]
    public void Headless_runs_the_frames_without_a_window()
    {
        using var host = HostProcess.Start(null, "--demo", "--headless", "--frames", "120", "--seed", "7", "--profile", profile);
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(60)) == 0, host.Output + host.Errors);
        Assert.Contains("Ran 120 frames headless.", host.Output);
        Assert.True(File.Exists(Path.Combine(profile, "mosaic-crew.log")), "the log file is kept in the state folder");
    }

    [Theory]
    [InlineData("--window", "540by960", "WIDTHxHEIGHT")]
    [InlineData("--headless", null, "--headless needs --frames")]
    [InlineData("--frames", "0", "--frames takes a whole number from 1")]
    [InlineData("--frames", "99999999999", "--frames takes a whole number from 1")]
    [InlineData("--frames", "ten", "--frames takes a whole number from 1")]
    [InlineData("--seed", "1e9", "--seed takes a whole number")]
    [InlineData("--screenshot", "{profile}", "is a folder")]
    [InlineData("--edges", "blurry", "--edges takes filter, multisample or off")]
    [InlineData("--edges", "1", "--edges takes filter, multisample or off")]
    public void Bad_options_are_refused_with_one_clear_line(string option, string? value, string expected)
    {
        var args = new List<string> { "--demo", "--profile", profile, option };
        // Attribute arguments must be constants, so the folder's run-time path is put in here. A
        // null value leaves the option last with nothing after it.
        if (value != null) args.Add(value.Replace("{profile}", profile));
        AssertRefusedInOneLine(HostProcess.Start(null, args.ToArray()), expected);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("0.5")]
    public void Autoplay_refuses_a_frame_time_that_would_never_end_or_skip_the_rules(string frameTime)
    {
        // 0.5 is above 0 and still refused, so there is an upper limit too; the text matched is
        // just part of the line.
        AssertRefusedInOneLine(HostProcess.Start(null, "autoplay", "--level", "heart", "--frame-time", frameTime), "--frame-time takes a number of seconds above 0");
    }

    [Fact]
    public void Version_names_the_game_and_its_version()
    {
        using var host = HostProcess.Start(null, "--version");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(60)));
        // HostProcess ends every line it collects with the platform's newline, hence the optional
        // \r. "Mosaic Crew 1.2.3 (0a1b2c3)" passes, with or without the bracketed part.
        Assert.Matches(@"^Mosaic Crew \d+\.\d+\.\d+( \([0-9a-f]{7}\))?\r?\n$", host.Output);
    }

    [Fact]
    public void Help_says_a_level_is_named_by_its_file_or_its_scene()
    {
        using var host = HostProcess.Start(null, "--help");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(60)));
        // Single throws unless exactly one line starts with --level, so wrapping its help text
        // over two lines would break the checks below.
        var line = host.Output.Split('\n').Single(l => l.TrimStart().StartsWith("--level", StringComparison.Ordinal));
        Assert.Contains("file name", line);
        Assert.Contains("scene name", line);
        Assert.Contains("afresh", line);
    }

    [Fact]
    public void The_commands_are_listed_in_help_and_run_after_the_root_options()
    {
        using (var help = HostProcess.Start(null, "--help"))
        {
            Assert.Equal(0, help.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains("validate-levels", help.Output);
            Assert.Contains("import-image", help.Output);
        }
        using var check = HostProcess.Start(null, "--profile", profile, "validate-levels");
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(120)) == 0, check.Output + check.Errors);
        Assert.Contains("levels checked", check.Output);
    }

    static void AssertRefusedInOneLine(HostProcess started, string expected)
    {
        using var host = started;
        Assert.NotEqual(0, host.WaitForExit(TimeSpan.FromSeconds(60)));
        // The streams are joined before counting, so a correct message on one and a stray line on
        // the other makes two and fails.
        var lines = (host.Errors + host.Output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
    }
}
