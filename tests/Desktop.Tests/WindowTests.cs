namespace MosaicCrew.Desktop.Tests;

/// <summary>The real host in a real window under Xvfb: what a person sees and what a click does.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    [WindowFact]
    public void Screenshot_shows_the_board_in_its_colours_under_the_interface()
    {
        var shot = Path.Combine(profile, "shots", "board.png");
        using var host = HostProcess.Start(XServer.Display, "--demo", "--frames", "30", "--screenshot", shot, "--profile", profile);
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(60)) == 0, host.Output + host.Errors);

        var pic = new Picture(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        // The board fills the middle of the screen: many colours (lit tiles, gaps, workers), not a blank.
        Assert.True(pic.DistinctColours(0.1, 0.35, 0.9, 0.75) > 20);
        Assert.InRange(pic.Share(0.1, 0.35, 0.9, 0.75, Picture.Reddish), 0.2, 0.8);
        Assert.True(pic.Share(0.1, 0.35, 0.9, 0.75, Picture.Bluish) < 0.05);
        // The interface on top: the white top bar and the orange button at the bottom.
        Assert.True(pic.Share(0.1, 0.03, 0.5, 0.1, Picture.White) > 0.5);
        Assert.True(pic.Share(0.3, 0.88, 0.7, 0.94, Picture.Orange) > 0.5);
        Assert.Contains("First frame after", host.Output);
    }

    [WindowFact]
    public void Clicking_the_button_repaints_the_picture()
    {
        using var host = HostProcess.Start(XServer.Display, "--demo", "--profile", profile);
        var window = XInput.WaitForWindow(XServer.Display, host, TimeSpan.FromSeconds(30));
        var before = Capture(host, window);
        Assert.True(before.Share(0.1, 0.35, 0.9, 0.75, Picture.Reddish) > 0.2);

        // The button sits at the bottom centre of the 540 x 960 window.
        XInput.Click(XServer.Display, window, 270, 870);
        Thread.Sleep(400);
        var after = Capture(host, window);
        Assert.True(after.Share(0.1, 0.35, 0.9, 0.75, Picture.Reddish) < 0.05, "the warm fill is gone");
        Assert.True(after.Share(0.1, 0.35, 0.9, 0.75, Picture.Bluish) > 0.2, "the cool fill took its place");

        // Closing the window ends the run cleanly.
        XInput.Key(XServer.Display, window, "ctrl+q");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    Picture Capture(HostProcess host, string window) => Screens.Capture(profile, host, window);
}
