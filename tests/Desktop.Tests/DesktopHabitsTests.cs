/*
 * Drives the host's real window on the test X display and checks its size, position, contents and
 * way of closing. Runs with --frames end by themselves and leave a screenshot to measure; the
 * others are steered through XInput and closed by a key or a signal. Tests of remembered placement
 * run the host twice on one profile folder, and the first run must exit normally before the second
 * starts, since the saved preferences link the two. WaitForStart holds back input until the level
 * has begun.
 */
namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// What a desktop player expects of the window: it opens where and as large as it was left, fits the screen,
/// switches full screen, ends with a save whatever asks it to close, and a failed window is one line, not a crash.
/// </summary>
public sealed class DesktopHabitsTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-desk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_is_fitted_to_it_with_one_line()
    {
        // The test display is 1280 x 1024.
        var shot = Path.Combine(profile, "fit.png");
        using var host = HostProcess.Start(XServer.Display, "--demo", "--window", "1920x1080", "--frames", "10", "--screenshot", shot, "--profile", profile);
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(60)) == 0, host.Output + host.Errors);
        var pic = new Picture(shot);
        // The tighter side sets the scale: 1280/1920 is about 0.67 and 1024/1080 about 0.95, so
        // 0.67 wins and 1080 becomes 720, keeping the 16:9 shape.
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.Single(host.Output.Split('\n'), l => l.Contains("does not fit the 1280 x 1024 screen"));
    }

    [WindowFact]
    public void A_landscape_window_is_filled_by_the_field_with_the_panels_in_portrait_shape_at_the_bottom()
    {
        var shot = Path.Combine(profile, "wide.png");
        using var host = HostProcess.Start(XServer.Display, "--level", "heart", "--window", "1280x720", "--frames", "60", "--screenshot", shot, "--profile", profile);
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(60)) == 0, host.Output + host.Errors);
        var pic = new Picture(shot);
        // Green must lead the other channels, not just be bright: (110, 190, 90) counts, white
        // does not. The sums are done as int, so r + 30 cannot wrap round at 255.
        static bool Ground(byte r, byte g, byte b) => g > 150 && g > r + 30 && g > b + 40;
        // The green ground reaches both sides: no empty bands beside a portrait column.
        Assert.True(pic.Share(0, 0.15, 0.04, 0.75, Ground) > 0.9, "the ground reaches the left edge");
        Assert.True(pic.Share(0.96, 0.15, 1, 0.75, Ground) > 0.9, "the ground reaches the right edge");
        // The worker panel sits in the middle of the bottom row, as tall as it is in a portrait window's row.
        var panel = pic.Centre(0, 0.7, 1, 1, Picture.PanelGreen);
        Assert.True(panel != null, "the worker panel is shown");
        // In this 1280 x 720 picture the panel's centre must lie between x 512 and 768 and between
        // y 576 and 720.
        Assert.InRange(panel!.Value.x, 0.4 * pic.Width, 0.6 * pic.Width);
        Assert.InRange(panel.Value.y, 0.8 * pic.Height, pic.Height);
    }

    /// <summary>
    /// The word "press" makes the test send a key; any other first word is passed to xdotool as its
    /// command. {w} stands for the window id, known only once the host runs. Both full-screen rows
    /// expect the whole 1280 x 1024 test display.
    /// </summary>
    public static TheoryData<string, string[], int, int> Placements => new()
    {
        // How the player leaves the window (xdotool's words, or a key pressed), and the size the next run opens at.
        { "resized", new[] { "windowsize", "{w}", "700", "600" }, 700, 600 },
        { "full screen with F11", new[] { "press", "F11" }, 1280, 1024 },
        { "full screen with Alt+Enter", new[] { "press", "alt+Return" }, 1280, 1024 },
    };

    [WindowTheory]
    [MemberData(nameof(Placements))]
    public void The_window_opens_as_it_was_left(string how, string[] xdotool, int width, int height)
    {
        string display = XServer.Display;
        // The block ends the first host before the second one starts on the same profile.
        using (var host = HostProcess.Start(display, "--level", "heart", "--profile", profile))
        {
            var window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
            WaitForStart(host);
            if (xdotool[0] == "press") XInput.Key(display, window, xdotool[1]);
            else XInput.Run(display, xdotool.Select(a => a.Replace("{w}", window)).ToArray());
            // A resize or a switch to full screen reaches the host some time after xdotool
            // returns; quitting at once could save the old size.
            Thread.Sleep(700);
            // Dispose would kill the process and give it no chance to save, so it is asked to quit
            // instead.
            XInput.Key(display, window, "ctrl+q");
            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(30)) == 0, how + "\n" + host.Output + host.Errors);
        }
        // Tells a first run that saved no size apart from a second run that ignored it.
        Assert.Contains("window.width", File.ReadAllText(Path.Combine(profile, "preferences.json")));
        var shot = Path.Combine(profile, "again.png");
        // No --window is given, so the size has to come from the profile.
        using var again = HostProcess.Start(display, "--level", "heart", "--frames", "10", "--screenshot", shot, "--profile", profile);
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(60)) == 0, again.Output + again.Errors);
        var pic = new Picture(shot);
        Assert.True((width, height) == (pic.Width, pic.Height), $"{how}: opened at {pic.Width} x {pic.Height}");
    }

    [WindowFact]
    public void The_window_opens_where_it_was_left()
    {
        string display = XServer.Display;
        using (var host = HostProcess.Start(display, "--level", "heart", "--profile", profile))
        {
            var window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
            WaitForStart(host);
            XInput.Run(display, "windowmove", window, "100", "80");
            Thread.Sleep(700);
            XInput.Key(display, window, "ctrl+q");
            Assert.True(host.WaitForExit(TimeSpan.FromSeconds(30)) == 0, host.Output + host.Errors);
        }
        // Runs without --frames, because a screenshot shows a window's size but not its place; the
        // window must stay open while xdotool asks for it.
        using var again = HostProcess.Start(display, "--level", "heart", "--profile", profile);
        var second = XInput.WaitForWindow(display, again, TimeSpan.FromSeconds(30));
        WaitForStart(again);
        Assert.Contains("Position: 100,80", XInput.Run(display, "getwindowgeometry", second));
        XInput.Key(display, second, "ctrl+q");
        Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void Every_signal_that_asks_to_close_saves_first(string signal)
    {
        using var host = HostProcess.Start(XServer.Display, "--level", "heart", "--profile", profile);
        // The window id is not needed here, but the wait throws if the host exits before its
        // window appears.
        XInput.WaitForWindow(XServer.Display, host, TimeSpan.FromSeconds(30));
        WaitForStart(host);
        XInput.Signal(host, signal);
        // Zero shows that the host handled the signal and shut down by itself. A process ended by
        // a signal is reported as 128 plus its number, such as 143 for TERM.
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(30)) == 0, signal + "\n" + host.Output + host.Errors);
        Assert.Contains("SAVE", host.Output);
        Assert.True(File.Exists(Path.Combine(profile, "preferences.json")), "the player's file is written");
    }

    [WindowFact]
    public void A_window_the_driver_cannot_give_is_one_line_and_the_games_own_exit_code()
    {
        // Mesa told to offer OpenGL 2.1 only: GLFW cannot make the 3.3 context after the display check passed.
        var env = new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" };
        using var host = HostProcess.StartWith(env, XServer.Display, "--demo", "--frames", "3", "--profile", profile);
        int code = host.WaitForExit(TimeSpan.FromSeconds(60));
        // The exact code matters: an unhandled .NET exception also gives a non-zero code, so
        // checking for mere failure would let a crash pass.
        Assert.True(code == 3, $"exit code {code}\n{host.Output}{host.Errors}");
        var lines = host.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("could not be opened", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    /// <summary>
    /// Polls the host's output for the level_start text. After 20 seconds it returns without
    /// failing, so a level that never started shows up in the caller's later checks.
    /// </summary>
    static void WaitForStart(HostProcess host)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!host.Output.Contains("level_start") && DateTime.UtcNow < end) Thread.Sleep(100);
    }
}
