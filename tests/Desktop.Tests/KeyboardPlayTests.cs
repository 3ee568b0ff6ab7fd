namespace MosaicCrew.Desktop.Tests;

/// <summary>The first level played from the keyboard in a real window: the keys do what a finger would.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-keys-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    [WindowFact]
    public void Number_keys_buy_and_Escape_opens_and_closes_the_settings()
    {
        string display = XServer.Display;
        using var host = Start(display, out var window);
        var before = Screens.Capture(profile, host, window);

        // 2 is the worker panel, affordable with the money a level starts with: the money shown changes.
        XInput.Key(display, window, "2");
        Thread.Sleep(600);
        var bought = Screens.Capture(profile, host, window);
        Assert.True(bought.Changed(before, 0, 0, 0.3, 0.08) > 0.002, "the money shown at the top changed");
        // 4 is the merge panel, greyed with one worker: nothing is bought, the money stays.
        XInput.Key(display, window, "4");
        Thread.Sleep(600);
        Assert.True(Screens.Capture(profile, host, window).Changed(bought, 0, 0, 0.3, 0.08) < 0.002, "a greyed panel buys nothing");

        // Escape opens the drawer over the upper right part of the field and closes it again.
        XInput.Key(display, window, "Escape");
        Thread.Sleep(400);
        var open = Screens.Capture(profile, host, window);
        Assert.True(open.Changed(bought, 0.55, 0.12, 0.95, 0.45) > 0.3, "the settings drawer is open");
        XInput.Key(display, window, "Escape");
        Thread.Sleep(400);
        Assert.True(Screens.Capture(profile, host, window).Changed(bought, 0.55, 0.12, 0.95, 0.45) < 0.1, "the drawer is closed again");

        XInput.Key(display, window, "ctrl+q");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [WindowTheory]
    [InlineData("Right", -1)]
    [InlineData("d", -1)]
    [InlineData("Left", 1)]
    [InlineData("a", 1)]
    public void Arrows_and_WASD_pan_the_view(string key, int pileMoves)
    {
        string display = XServer.Display;
        using var host = Start(display, out var window);
        var before = Screens.Capture(profile, host, window).Centre(0, 0.5, 1, 0.85, Picture.Reddish);
        Assert.True(before != null, "the red pile is in view");
        XInput.Run(display, "keydown", key);
        Thread.Sleep(400);
        XInput.Run(display, "keyup", key);
        Thread.Sleep(900);
        var after = Screens.Capture(profile, host, window).Centre(0, 0.5, 1, 0.85, Picture.Reddish);
        Assert.True(after != null, "the red pile is still in view");
        int moved = after!.Value.x - before!.Value.x;
        Assert.True(moved * pileMoves > 10, $"{key}: the pile moved {moved} px sideways");
        XInput.Key(display, window, "ctrl+q");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [WindowTheory]
    [InlineData("plus", true)]
    [InlineData("KP_Add", true)]
    [InlineData("minus", false)]
    public void Plus_and_minus_zoom(string key, bool closer)
    {
        string display = XServer.Display;
        using var host = Start(display, out var window);
        // The level opens near its farthest view: zoomed in a little first, zooming out has room too.
        if (!closer)
        {
            XInput.Run(display, "keydown", "plus");
            Thread.Sleep(400);
            XInput.Run(display, "keyup", "plus");
            Thread.Sleep(800);
        }
        double before = Screens.Capture(profile, host, window).Share(0, 0.12, 1, 0.85, Picture.Reddish);
        XInput.Run(display, "keydown", key);
        Thread.Sleep(400);
        XInput.Run(display, "keyup", key);
        Thread.Sleep(900);
        double after = Screens.Capture(profile, host, window).Share(0, 0.12, 1, 0.85, Picture.Reddish);
        Assert.True(closer ? after > before * 1.1 : after < before * 0.9, $"{key}: red share {before:0.000} before, {after:0.000} after");
        XInput.Key(display, window, "ctrl+q");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    HostProcess Start(string display, out string window)
    {
        var host = HostProcess.Start(display, "--level", "heart", "--profile", profile);
        window = XInput.WaitForWindow(display, host, TimeSpan.FromSeconds(30));
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!host.Output.Contains("level_start") && DateTime.UtcNow < end) Thread.Sleep(100);
        Thread.Sleep(1500); // the panels show their prices
        return host;
    }
}
