using System.Globalization;
using System.Text.RegularExpressions;

namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// A new player's first minutes, with the real mouse on the real window: the first stage, a worker bought,
/// the tester speed, the stage won by clicking panels, the next stage, and the stage in progress kept
/// across a quit.
/// </summary>
public sealed partial class PlayerJourneyTests : IDisposable
{
    // Where things sit in the 540 x 960 window (the interface is laid out at 1080 x 1920, so half of it).
    static readonly (int x, int y) SpeedPanel = (72, 880), WorkerPanel = (204, 880), ColorPanel = (336, 880);
    static readonly (int x, int y) SettingsButton = (492, 50), DrawerClose = (480, 133);
    static readonly (int x, int y) TesterTab = (454, 190), SpeedToggle = (400, 252), MoneyBonus = (347, 322);
    static readonly (int x, int y) ResultButton = (270, 828);

    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-player-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_new_player_wins_stage_1_opens_stage_2_and_finds_it_again_after_quitting()
    {
        string display = XServer.Display;
        using (var host = HostProcess.Start(display, "--profile", profile, "--stats"))
        {
            var window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
            WaitFor(host, "level_start (level=1,", TimeSpan.FromSeconds(20));

            // A fresh profile opens the first level, captioned "Stage 1".
            var first = Capture(host, window);
            Assert.True(StageCaption.DigitIsOne(first), "the caption reads Stage 1");
            int oneWorker = SteadyMeshCount(host);

            // The worker panel shoots a second worker in from the cannon: one more figure drawn.
            XInput.Click(display, window, WorkerPanel.x, WorkerPanel.y);
            var afterPurchase = Capture(host, window);
            Assert.True(afterPurchase.Changed(first, 0.13, 0.03, 0.33, 0.08) > 0.02, "the money label shows the price paid");
            int twoWorkers = SteadyMeshCount(host);
            Assert.True(twoWorkers >= oneWorker + 5, $"a second worker figure is drawn ({oneWorker} meshes before the purchase, {twoWorkers} after)");

            // The settings drawer's tester page: the speed toggle turns on (and off and on again), the tester aid grants money.
            XInput.Click(display, window, SettingsButton.x, SettingsButton.y);
            Thread.Sleep(300); // the drawer opens on the next drawn frame; a tab click before it lands on the field
            // Showing the tester page again is harmless, so a click that came too early is simply repeated.
            WaitUntil(() =>
            {
                XInput.Click(display, window, TesterTab.x, TesterTab.y);
                return SpeedToggleIs(Capture(host, window), on: false);
            }, TimeSpan.FromSeconds(15), "the tester page with the speed toggle off");
            XInput.Click(display, window, SpeedToggle.x, SpeedToggle.y);
            Assert.True(SpeedToggleIs(Capture(host, window), on: true), "one click turns the speed on");
            XInput.Click(display, window, SpeedToggle.x, SpeedToggle.y);
            Assert.True(SpeedToggleIs(Capture(host, window), on: false), "a second click turns it off");
            XInput.Click(display, window, SpeedToggle.x, SpeedToggle.y);
            for (int i = 0; i < 5; i++) XInput.Click(display, window, MoneyBonus.x, MoneyBonus.y);
            XInput.Click(display, window, DrawerClose.x, DrawerClose.y);

            // Every colour first, so the pieces never run out, then workers with what is left.
            for (int i = 0; i < 3; i++) XInput.Click(display, window, ColorPanel.x, ColorPanel.y);
            for (int i = 0; i < 5; i++) XInput.Click(display, window, WorkerPanel.x, WorkerPanel.y);
            XInput.Click(display, window, SpeedPanel.x, SpeedPanel.y);
            WaitFor(host, "level_complete (level=1,", TimeSpan.FromSeconds(45));
            var victory = WaitForScreen(host, window, ResultRibbonGreen, "the victory screen");
            Assert.True(victory.Share(0.3, 0.83, 0.7, 0.9, ResultGreen) > 0.4, "the victory screen offers its button");

            // Its button opens the second level.
            XInput.Click(display, window, ResultButton.x, ResultButton.y);
            WaitFor(host, "level_start (level=2,", TimeSpan.FromSeconds(20));
            var second = WaitForScreen(host, window, p => !ResultRibbonGreen(p), "the second level's board");
            Assert.False(StageCaption.DigitIsOne(second), "the caption no longer reads Stage 1");
            Assert.True(StageCaption.WordUnchanged(second, first), "it still reads Stage");
            Assert.True(StageCaption.DigitChanged(second, first), "with another number: Stage 2");
            double freshBoard = second.Share(0.25, 0.29, 0.75, 0.42, Picture.Reddish);

            // Play a little of it (the speed is still on), then quit the way a player does.
            XInput.Click(display, window, WorkerPanel.x, WorkerPanel.y);
            WaitUntil(() => Capture(host, window).Share(0.25, 0.29, 0.75, 0.42, Picture.Reddish) > freshBoard + 0.05,
                TimeSpan.FromSeconds(30), "the workers place pieces on the second board");
            Thread.Sleep(1500);
            var beforeQuit = Capture(host, window);
            int meshesBeforeQuit = SteadyMeshCount(host);
            XInput.Key(display, window, "ctrl+q");
            Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Contains("SAVE", host.Output);

            // Started again: the same level, its placed pieces and its workers, as they were left.
            using var again = HostProcess.Start(display, "--profile", profile, "--stats");
            var window2 = XInput.WaitForWindow(display, again, TimeSpan.FromSeconds(30));
            WaitFor(again, "level_start (level=2,", TimeSpan.FromSeconds(20));
            Assert.Contains("LOAD", again.Output);
            Assert.DoesNotContain("discarded", again.Output);
            var resumed = Capture(again, window2);
            Assert.True(StageCaption.DigitUnchanged(resumed, second), "the caption still reads Stage 2");
            double placedBefore = beforeQuit.Share(0.25, 0.29, 0.75, 0.42, Picture.Reddish);
            double placedAfter = resumed.Share(0.25, 0.29, 0.75, 0.42, Picture.Reddish);
            Assert.True(placedAfter > freshBoard + 0.05 && placedAfter > placedBefore * 0.8,
                $"the placed pieces are back (red share of the board: fresh {freshBoard:0.00}, at the quit {placedBefore:0.00}, resumed {placedAfter:0.00})");
            // A laid tile stops drawing its hint square, so a piece or two laid between the count and the quit
            // lowers the count by as many; a worker or a pile lost on the way would take many more meshes.
            int meshesResumed = SteadyMeshCount(again);
            Assert.InRange(meshesResumed, meshesBeforeQuit - 2, meshesBeforeQuit);
            XInput.Key(display, window2, "ctrl+q");
            Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain("[ERROR]", again.Output + again.Errors);
        }
    }

    [WindowFact]
    public void Play_in_the_background_is_kept_when_the_game_is_stopped_from_outside()
    {
        string display = XServer.Display;
        int meshesAtTheEnd;
        using (var host = HostProcess.Start(display, "--profile", profile, "--stats"))
        {
            var window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
            WaitFor(host, "level_start (level=1,", TimeSpan.FromSeconds(20));
            int oneWorker = SteadyMeshCount(host);

            // Another window takes the focus: the game saves, and plays on behind it.
            var root = XInput.Run(display, "search", "--maxdepth", "0", "--name", "").Split('\n')[0];
            XInput.Run(display, "windowfocus", root);
            WaitFor(host, "SAVE", TimeSpan.FromSeconds(10));
            XInput.Click(display, window, WorkerPanel.x, WorkerPanel.y);
            meshesAtTheEnd = SteadyMeshCount(host);
            Assert.True(meshesAtTheEnd > oneWorker, "a worker is bought while the window is in the background");

            // Ctrl+C in the terminal it was started from (or a kill at logout) closes it as its window would.
            XInput.Signal(host, "INT");
            Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Equal(2, Regex.Count(host.Output, "^SAVE$", RegexOptions.Multiline));
        }
        using var again = HostProcess.Start(display, "--profile", profile, "--stats");
        XInput.WaitForWindow(display, again, TimeSpan.FromSeconds(30));
        WaitFor(again, "level_start (level=1,", TimeSpan.FromSeconds(20));
        Assert.Contains("LOAD", again.Output);
        Assert.Equal(meshesAtTheEnd, SteadyMeshCount(again));
        XInput.Signal(again, "TERM");
        Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    static bool ResultGreen(byte r, byte g, byte b) => g > 170 && g > r + 60 && g > b + 40;

    static bool ResultRibbonGreen(Picture p) => p.Share(0.2, 0.1, 0.8, 0.17, ResultGreen) > 0.4;

    /// <summary>The speed row's state pill: green when on, grey when off.</summary>
    static bool SpeedToggleIs(Picture p, bool on)
    {
        double green = p.Share(0.78, 0.25, 0.9, 0.275, ResultGreen);
        double grey = p.Share(0.78, 0.25, 0.9, 0.275, (r, g, b) => r is > 160 and < 200 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 16);
        return on ? green > 0.5 : grey > 0.5;
    }

    Picture Capture(HostProcess host, string window)
    {
        Thread.Sleep(300); // let the click's effect reach a drawn frame
        return Screens.Capture(profile, host, window);
    }

    Picture WaitForScreen(HostProcess host, string window, Func<Picture, bool> shows, string what)
    {
        Picture? last = null;
        WaitUntil(() => shows(last = Capture(host, window)), TimeSpan.FromSeconds(20), what + " shows");
        return last!;
    }

    static void WaitUntil(Func<bool> condition, TimeSpan timeout, string what)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"Waited {timeout.TotalSeconds} s in vain: {what}.");
            Thread.Sleep(200);
        }
    }

    static void WaitFor(HostProcess host, string line, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!host.Output.Contains(line, StringComparison.Ordinal))
        {
            if (host.HasExited || DateTime.UtcNow > end)
                throw new TimeoutException($"The host never logged \"{line}\".\n{host.Output}\n{host.Errors}");
            Thread.Sleep(100);
        }
    }

    [GeneratedRegex(@"; (\d+) meshes in ")]
    private static partial Regex MeshesLine();

    /// <summary>The meshes drawn, from the once-a-second --stats lines logged from now on: the same figure twice running.</summary>
    static int SteadyMeshCount(HostProcess host)
    {
        int mark = host.Output.Length;
        var end = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < end)
        {
            var counts = MeshesLine().Matches(host.Output[mark..]).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            if (counts.Count >= 2 && counts[^1] == counts[^2]) return counts[^1];
            Thread.Sleep(200);
        }
        throw new TimeoutException($"The drawn mesh count did not settle.\n{host.Output}");
    }
}

/// <summary>Reads the "Stage N" caption at the top of the screen from a screenshot.</summary>
static class StageCaption
{
    // The caption's pill, in fractions of the window.
    const double X0 = 0.37, X1 = 0.63, Y0 = 0.028, Y1 = 0.078;

    static bool Ink(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    /// <summary>The white glyphs of the caption as runs of inked columns, left to right.</summary>
    static List<(int from, int to)> Glyphs(Picture p)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        int x0 = (int)(X0 * p.Width), x1 = (int)(X1 * p.Width), y0 = (int)(Y0 * p.Height), y1 = (int)(Y1 * p.Height);
        for (int x = x0; x <= x1; x++)
        {
            bool inked = false;
            for (int y = y0; y < y1 && !inked && x < x1; y++) inked = Ink(p[x, y].r, p[x, y].g, p[x, y].b);
            if (inked && start < 0) start = x;
            else if (!inked && start >= 0) { runs.Add((start, x - 1)); start = -1; }
        }
        return runs;
    }

    static (int from, int to) Digit(Picture p)
    {
        var glyphs = Glyphs(p);
        Assert.True(glyphs.Count >= 5, $"the caption shows a word and a number ({glyphs.Count} glyphs found)");
        return glyphs[^1];
    }

    /// <summary>A "1" is the one digit with a stem running its whole height.</summary>
    public static bool DigitIsOne(Picture p)
    {
        var (from, to) = Digit(p);
        int y0 = (int)(Y0 * p.Height), y1 = (int)(Y1 * p.Height);
        int top = int.MaxValue, bottom = -1;
        for (int y = y0; y < y1; y++)
            for (int x = from; x <= to; x++)
                if (Ink(p[x, y].r, p[x, y].g, p[x, y].b)) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
        int height = bottom - top + 1, longest = 0;
        for (int x = from; x <= to; x++)
        {
            int inked = 0;
            for (int y = top; y <= bottom; y++) if (Ink(p[x, y].r, p[x, y].g, p[x, y].b)) inked++;
            longest = Math.Max(longest, inked);
        }
        return longest >= height * 0.9;
    }

    /// <summary>Everything left of the number looks the same in both pictures.</summary>
    public static bool WordUnchanged(Picture a, Picture b)
    {
        var (from, _) = Digit(b);
        return a.Changed(b, X0, Y0, (from - 2) / (double)a.Width, Y1) < 0.01;
    }

    static double DigitDifference(Picture a, Picture b)
    {
        var (fromA, toA) = Digit(a);
        var (fromB, toB) = Digit(b);
        return a.Changed(b, Math.Min(fromA, fromB) / (double)a.Width, Y0, (Math.Max(toA, toB) + 1) / (double)a.Width, Y1);
    }

    public static bool DigitChanged(Picture a, Picture b) => DigitDifference(a, b) > 0.05;

    public static bool DigitUnchanged(Picture a, Picture b) => DigitDifference(a, b) < 0.01;
}
