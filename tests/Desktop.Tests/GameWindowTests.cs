namespace MosaicCrew.Desktop.Tests;

/// <summary>The game itself in a real window: its first level as a player sees it, and a purchase by mouse.</summary>
public sealed class GameWindowTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("mosaic-crew-game-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_first_level_shows_its_board_and_its_red_pieces()
    {
        var shot = Path.Combine(profile, "heart.png");
        using var host = HostProcess.Start(XServer.Display, "--level", "Heart", "--frames", "60", "--screenshot", shot, "--profile", profile);
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(60)) == 0, host.Output + host.Errors);
        var pic = new Picture(shot);
        // The board in the middle: tiles, frame and ground, not one flat colour.
        Assert.True(pic.DistinctColours(0.2, 0.3, 0.8, 0.55) > 8);
        // The pile of the unlocked colour (#E63950) below the board, on the left, its top above the tap hint's label.
        Assert.True(pic.Share(0.1, 0.55, 0.4, 0.6, Picture.Reddish) > 0.3);
    }

    [WindowFact]
    public void Buying_a_worker_with_the_mouse_changes_the_money_shown()
    {
        using var host = HostProcess.Start(XServer.Display, "--level", "Heart", "--profile", profile);
        var window = XInput.WaitForWindow(XServer.Display, host, TimeSpan.FromSeconds(30));
        Thread.Sleep(1500); // the level starts and the panels show their prices
        var before = Capture(host, window);
        // The green panel at the bottom buys a worker with the money a level starts with.
        var panel = before.Centre(0, 0.75, 1, 1, Picture.PanelGreen);
        Assert.True(panel != null, "the buy-a-worker panel is shown");
        XInput.Click(XServer.Display, window, panel!.Value.x, panel.Value.y);
        Thread.Sleep(600);
        var after = Capture(host, window);
        Assert.True(after.Changed(before, 0, 0, 1, 0.1) > 0.002, "the money shown at the top changed");
        XInput.Key(XServer.Display, window, "ctrl+q");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    Picture Capture(HostProcess host, string window) => Screens.Capture(profile, host, window);
}
