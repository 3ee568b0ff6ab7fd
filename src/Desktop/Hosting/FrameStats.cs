using System.Globalization;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>Frame times (game step and drawing) averaged and printed once a second for --stats.</summary>
public sealed class FrameStats
{
    double stepSum, drawSum, worst, windowStart = -1, firstNow = -1, totalFrames, totalMs;
    // Where the frames after the first second begin (loading and first-use compilation lie before it); -1 until then.
    int settledFrom = -1;
    long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    int frames;
    // Every frame's time for the percentiles; sized up front so a run of known length makes no garbage.
    readonly List<double> all;

    /// <summary>A frame longer than this shows: two frames' time at 60 per second.</summary>
    public const double SLOW_FRAME_MS = 33;

    public FrameStats(int expectedFrames = 4096) => all = new List<double>(Math.Max(16, expectedFrames));

    /// <summary>What the last frame drew, printed with the times.</summary>
    public Func<string>? Describe { get; set; }

    public void Add(double stepMs, double drawMs, double now = -1)
    {
        stepSum += stepMs;
        drawSum += drawMs;
        worst = Math.Max(worst, stepMs + drawMs);
        frames++;
        totalFrames++;
        totalMs += stepMs + drawMs;
        all.Add(stepMs + drawMs);
        if (now < 0) return;
        if (windowStart < 0) windowStart = firstNow = now;
        if (settledFrom < 0 && now - firstNow >= 1.0) settledFrom = all.Count - 1;
        if (now - windowStart >= 1.0) Flush(now);
    }

    void Flush(double now)
    {
        if (frames == 0) return;
        double elapsed = now - windowStart;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double perFrame = (allocated - allocatedAtStart) / (double)frames;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame {(stepSum + drawSum) / frames:0.00} ms (step {stepSum / frames:0.00}, draw {drawSum / frames:0.00}, worst {worst:0.00}), {frames / elapsed:0} fps, {perFrame:0} B allocated a frame{(Describe != null ? "; " + Describe() : "")}"));
        stepSum = drawSum = worst = 0;
        frames = 0;
        windowStart = now;
        // The report's own text is not the frames' garbage.
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void PrintSummary()
    {
        var text = Summary();
        if (text != null) Log.Info(text);
    }

    /// <summary>
    /// The run's percentiles, and with a clock, those of the frames after the first second on their own;
    /// null when no frame was counted.
    /// </summary>
    public string? Summary()
    {
        if (totalFrames == 0) return null;
        string settled = "";
        if (settledFrom >= 0 && settledFrom < all.Count)
        {
            var later = all.GetRange(settledFrom, all.Count - settledFrom);
            later.Sort();
            int slow = later.Count - later.FindLastIndex(ms => ms <= SLOW_FRAME_MS) - 1;
            settled = string.Create(CultureInfo.InvariantCulture,
                $"; after the first second ({later.Count} frames): p50 {Percentile(later, 0.5):0.00} ms, p95 {Percentile(later, 0.95):0.00} ms, worst {later[^1]:0.00} ms, {slow} over {SLOW_FRAME_MS:0} ms");
        }
        all.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"average frame {totalMs / totalFrames:0.00} ms over {totalFrames} frames: p50 {Percentile(all, 0.5):0.00} ms, p95 {Percentile(all, 0.95):0.00} ms, worst {all[^1]:0.00} ms{settled}");
    }

    static double Percentile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
