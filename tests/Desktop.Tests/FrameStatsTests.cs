using MosaicCrew.Desktop.Hosting;

namespace MosaicCrew.Desktop.Tests;

/// <summary>The --stats summary: the slow frames of a level's loading must not hide in, or spoil, the steady figures.</summary>
public sealed class FrameStatsTests
{
    [Fact]
    public void The_frames_after_the_first_second_are_summed_up_apart_from_the_loading()
    {
        var stats = new FrameStats(400);
        // One second of 50 ms loading frames, then three seconds of 10 ms frames with one 40 ms hitch.
        for (int i = 0; i < 20; i++) stats.Add(30, 20, i * 0.05);
        for (int i = 0; i < 300; i++) stats.Add(4, i == 150 ? 36 : 6, 1.0 + i * 0.01);

        var text = stats.Summary()!;

        Assert.Contains("over 320 frames: p50 10.00 ms, p95 50.00 ms, worst 50.00 ms", text);
        Assert.Contains("after the first second (300 frames): p50 10.00 ms, p95 10.00 ms, worst 40.00 ms, 1 over 33 ms", text);
    }

    [Fact]
    public void Without_a_clock_or_a_frame_it_says_only_what_it_knows()
    {
        var headless = new FrameStats(8);
        for (int i = 0; i < 8; i++) headless.Add(i + 1, 0);
        Assert.Equal("average frame 4.50 ms over 8 frames: p50 5.00 ms, p95 8.00 ms, worst 8.00 ms", headless.Summary());
        Assert.Null(new FrameStats(8).Summary());
    }
}
