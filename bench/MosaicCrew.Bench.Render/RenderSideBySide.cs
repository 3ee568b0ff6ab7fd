using System.Diagnostics;
using System.Globalization;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// The cube comparison with the two loops interleaved frame by frame, so that a busy machine slows both
/// alike; prints the median frame of each and their ratio. Run with --side-by-side.
/// </summary>
public static class RenderSideBySide
{
    public static void Run(int rounds = 300)
    {
        Console.WriteLine("| N | bare raylib (median ms) | our scene + renderer (median ms) | ratio |");
        Console.WriteLine("|---:|---:|---:|---:|");
        foreach (int n in new[] { 1_000, 4_000, 16_000 })
        {
            var bench = new RenderCubesBenchmark { N = n };
            bench.Setup();
            for (int i = 0; i < 30; i++) { bench.BareRaylib(); bench.OurSceneAndRenderer(); }
            var bare = new double[rounds];
            var ours = new double[rounds];
            for (int i = 0; i < rounds; i++)
            {
                // Alternate which goes first, so neither always follows the other.
                if (i % 2 == 0) { bare[i] = Time(bench.BareRaylib); ours[i] = Time(bench.OurSceneAndRenderer); }
                else { ours[i] = Time(bench.OurSceneAndRenderer); bare[i] = Time(bench.BareRaylib); }
            }
            bench.Cleanup();
            double b = Median(bare), o = Median(ours);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {b:0.00} | {o:0.00} | {o / b:0.00} |"));
        }
    }

    static double Time(Action frame)
    {
        long t = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
