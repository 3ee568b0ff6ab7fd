namespace MosaicCrew.Desktop.Tests;

/// <summary>The look book draws real pictures of the game in a real window.</summary>
public sealed class LookBookTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mosaic-crew-look-book-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The pale green of the ground (and its patches), as against the board, the pieces and the interface.</summary>
    static bool Ground(byte r, byte g, byte b) => g > 150 && g > r + 20 && g > b + 40;

    static bool Cream(byte r, byte g, byte b) => r > 170 && g > 150 && b > 120 && r >= g && g >= b && r - b < 90;

    [WindowFact]
    public void A_short_list_of_moments_is_drawn_with_the_board_and_the_cards_where_they_belong()
    {
        using var host = HostProcess.Start(XServer.Display, "look-book", "--out", dir, "--only", "level-start,victory", "--size", "540x960");
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(120)) == 0, host.Output + host.Errors);

        var start = new Picture(Path.Combine(dir, "level-start-540x960.png"));
        Assert.Equal((540, 960), (start.Width, start.Height));
        // Not blank: the ground, the board, the piles and the crew make many colours.
        Assert.True(start.DistinctColours(0, 0.1, 1, 0.78) > 40);
        // The board (its cream frame and tiles) fills the band in the upper middle, the ground lies around it.
        Assert.True(start.Share(0.15, 0.32, 0.85, 0.36, Ground) < 0.2, "the board is where it should be");
        Assert.True(start.Share(0.1, 0.25, 0.9, 0.45, Cream) > 0.15, "the board's cream frame and tiles");
        Assert.True(start.Share(0.0, 0.15, 1.0, 0.22, Ground) > 0.4, "ground beyond the board");
        // The panels along the bottom.
        Assert.True(start.Share(0.25, 0.85, 0.45, 0.95, Picture.PanelGreen) > 0.2);

        var victory = new Picture(Path.Combine(dir, "victory-540x960.png"));
        // The finished picture on its white frame in the middle, in the level's red.
        Assert.True(victory.Share(0.2, 0.25, 0.8, 0.55, Picture.Reddish) > 0.3, "the finished heart is shown large");
        Assert.True(victory.DistinctColours(0, 0, 1, 1) > 30);
        Assert.Contains("victory-540x960.png", host.Output);
    }

    [WindowFact]
    public void An_unknown_moment_is_named_in_one_line_with_the_list()
    {
        using var host = HostProcess.Start(XServer.Display, "look-book", "--out", dir, "--only", "sunset");
        Assert.Equal(2, host.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(host.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no moment 'sunset'", line);
        Assert.Contains("level-start", line);
    }
}
