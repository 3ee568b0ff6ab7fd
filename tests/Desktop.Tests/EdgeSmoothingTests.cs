namespace MosaicCrew.Desktop.Tests;

/// <summary>The world's edges smoothed in the window: only the edges change, the interface stays as sharp as before.</summary>
public sealed class EdgeSmoothingTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("mosaic-crew-edges-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    Picture Shot(string name, params string[] extra) => ShotWith(null, name, extra);

    Picture ShotWith(string? preferences, string name, params string[] extra)
    {
        var profile = Path.Combine(root, name);
        if (preferences != null)
        {
            Directory.CreateDirectory(profile);
            File.WriteAllText(Path.Combine(profile, "preferences.json"), preferences);
        }
        var shot = Path.Combine(root, name + ".png");
        var args = new List<string> { "--level", "sailboat", "--seed", "1", "--frames", "90", "--window", "540x960", "--screenshot", shot, "--profile", profile };
        args.AddRange(extra);
        using var host = HostProcess.Start(XServer.Display, args.ToArray());
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(90)) == 0, host.Output + host.Errors);
        return new Picture(shot);
    }

    [WindowFact]
    public void Smoothing_softens_the_worlds_edges_and_leaves_flat_areas_and_the_interface_alone()
    {
        var sharp = Shot("sharp", "--edges", "off");
        var smooth = Shot("smooth");
        Assert.Equal((540, 960), (smooth.Width, smooth.Height));

        // The board and its surroundings: edges soften, flat ground and tiles keep their exact colour.
        var (flatChanged, edgeChanged, flat, edge) = sharp.ChangedByNeighbourhood(smooth, 0.05, 0.12, 0.95, 0.78, faint: 12);
        Assert.True(flat > 10_000 && edge > 2_000, $"the board shows flat areas ({flat}) and edges ({edge})");
        Assert.True(edgeChanged > edge / 10, $"{edgeChanged} of {edge} edge pixels softened");
        Assert.True(flatChanged < flat / 200, $"{flatChanged} of {flat} flat pixels changed: the world moved or blurred");

        // The interface is painted after the filter: the opaque panels and their labels match pixel for pixel
        // (the top bar's see-through pills show the softened world behind them).
        // The first buy panel, well inside its rounded border (the ground shows between the panels).
        Assert.Equal(0, sharp.MaxDifference(smooth, 0.06, 0.83, 0.21, 0.96));
    }

    [WindowFact]
    public void The_players_setting_turns_smoothing_off_like_the_command_line_and_the_command_line_wins_for_its_run()
    {
        const string off = """{"version":1,"ints":{"SAVE_SMOOTH_EDGES":0}}""";
        var sharp = Shot("sharp", "--edges", "off");
        var settingOff = ShotWith(off, "setting-off");
        Assert.Equal(0, sharp.MaxDifference(settingOff, 0, 0, 1, 1));

        var smooth = Shot("smooth");
        var filterAsked = ShotWith(off, "filter-asked", "--edges", "filter");
        Assert.Equal(0, smooth.MaxDifference(filterAsked, 0, 0, 1, 1));
    }

    [WindowFact]
    public void A_window_resized_while_playing_is_filled_by_the_smoothed_world()
    {
        var profile = Path.Combine(root, "resized");
        using var host = HostProcess.Start(XServer.Display, "--level", "heart", "--profile", profile);
        var window = XInput.WaitForWindow(XServer.Display, host, TimeSpan.FromSeconds(30));
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!host.Output.Contains("level_start") && DateTime.UtcNow < end) Thread.Sleep(100);
        XInput.Run(XServer.Display, "windowsize", window, "900", "600");
        Thread.Sleep(700);
        var pic = Screens.Capture(profile, host, window);
        Assert.Equal((900, 600), (pic.Width, pic.Height));
        // A picture left at the old size would cover only the old corner and leave the rest unpainted.
        static bool Ground(byte r, byte g, byte b) => g > 150 && g > r + 30 && g > b + 40;
        Assert.True(pic.Share(0, 0.15, 0.04, 0.7, Ground) > 0.9, "the ground reaches the left edge");
        Assert.True(pic.Share(0.96, 0.15, 1, 0.7, Ground) > 0.9, "the ground reaches the right edge");
        XInput.Key(XServer.Display, window, "ctrl+q");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }
}
