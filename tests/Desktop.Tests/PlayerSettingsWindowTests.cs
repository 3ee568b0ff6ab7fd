namespace MosaicCrew.Desktop.Tests;

/// <summary>The settings for every player, chosen with the mouse in the real window.</summary>
public sealed partial class PlayerJourneyTests
{
    // The View page's rows in the 540 x 960 window at 100 % text.
    static readonly (int x, int y) ViewTab = (347, 190), ColourMarksRow = (400, 252), TextSizeRow = (400, 392), SmoothEdgesRow = (400, 462);

    [WindowFact]
    public void Colour_marks_and_a_larger_text_chosen_in_the_drawer_show_at_once_and_again_after_a_restart()
    {
        string display = XServer.Display;
        int plain, marked;
        Picture before, after;
        using (var host = HostProcess.Start(display, "--profile", profile, "--stats"))
        {
            var window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
            WaitFor(host, "level_start (level=1,", TimeSpan.FromSeconds(20));
            plain = SteadyMeshCount(host);
            before = Capture(host, window);

            // Each click waits for a drawn frame, so the next one lands on what it opened.
            XInput.Click(display, window, SettingsButton.x, SettingsButton.y);
            Thread.Sleep(300);
            XInput.Click(display, window, ViewTab.x, ViewTab.y);
            Thread.Sleep(300);
            XInput.Click(display, window, ColourMarksRow.x, ColourMarksRow.y);
            // A mark on each of the first level's pieces and tiles (a tile's mark replaces its hint square).
            marked = SteadyMeshCount(host);
            Assert.True(marked >= plain + 30, $"marks drawn: {plain} meshes before, {marked} after");

            XInput.Click(display, window, TextSizeRow.x, TextSizeRow.y);
            after = Capture(host, window);
            Assert.True(after.Changed(before, 0.0, 0.0, 1.0, 0.1) > 0.05, "the top bar grows with the text");
            XInput.Key(display, window, "ctrl+q");
            Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        using var again = HostProcess.Start(display, "--profile", profile, "--stats");
        var window2 = XInput.WaitForWindow(display, again, TimeSpan.FromSeconds(30));
        WaitFor(again, "level_start (level=1,", TimeSpan.FromSeconds(20));
        int resumed = SteadyMeshCount(again);
        Assert.True(resumed >= plain + 30, $"the marks are back after a restart ({plain} plain, {resumed} now)");
        var restarted = Capture(again, window2);
        // The drawer is closed now; the top bar still shows the larger text (the stage moved aside).
        Assert.True(restarted.Changed(before, 0.3, 0.0, 1.0, 0.1) > 0.05, "the text size is kept");
        XInput.Key(display, window2, "ctrl+q");
        Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain("[ERROR]", again.Output + again.Errors);
    }

    [WindowFact]
    public void Smooth_edges_switched_off_in_the_drawer_sharpen_the_world_at_once_and_stay_off_after_a_restart()
    {
        string display = XServer.Display;
        int smooth, sharp, sharpAgain, smoothAgain;
        using (var host = HostProcess.Start(display, "--profile", profile, "--level", "sailboat"))
        {
            var window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
            WaitFor(host, "level_start", TimeSpan.FromSeconds(20));
            smooth = Blends(Capture(host, window));
            SwitchSmoothEdges(display, window);
            sharp = Blends(Capture(host, window));
            Assert.True(smooth > sharp * 2, $"the world's edges sharpen at once: {smooth} blended edge pixels smoothed, {sharp} after the switch");
            XInput.Key(display, window, "ctrl+q");
            Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        Assert.Matches("\"SAVE_SMOOTH_EDGES\": 0", File.ReadAllText(Path.Combine(profile, "preferences.json")));

        using (var again = HostProcess.Start(display, "--profile", profile))
        {
            var window = XInput.WaitForWindow(display, again, TimeSpan.FromSeconds(30));
            WaitFor(again, "level_start", TimeSpan.FromSeconds(20));
            sharpAgain = Blends(Capture(again, window));
            SwitchSmoothEdges(display, window);
            smoothAgain = Blends(Capture(again, window));
            XInput.Key(display, window, "ctrl+q");
            Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        Assert.True(smooth > sharpAgain * 2 && smoothAgain > sharpAgain * 2,
            $"sharp after the restart ({sharpAgain} blended edge pixels; smoothed {smooth} before, {smoothAgain} when switched on again)");
    }

    /// <summary>Opens the drawer on its View page, flips the smooth-edges row and closes the drawer again.</summary>
    static void SwitchSmoothEdges(string display, string window)
    {
        XInput.Click(display, window, SettingsButton.x, SettingsButton.y);
        Thread.Sleep(300);
        XInput.Click(display, window, ViewTab.x, ViewTab.y);
        Thread.Sleep(300);
        XInput.Click(display, window, SmoothEdgesRow.x, SmoothEdgesRow.y);
        Thread.Sleep(300);
        XInput.Key(display, window, "Escape");
    }

    // The sailboat's sails and the piles beside them, under the top bar and above the first stage's tap hint
    // (the interface has soft edges of its own).
    static int Blends(Picture p) => p.BlendedPixels(0.02, 0.12, 0.98, 0.4);
}
