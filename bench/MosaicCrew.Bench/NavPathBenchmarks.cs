using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Bench;

/// <summary>
/// Path queries between random points on a 256 x 256 cell surface with 80 random blocked boxes; one in
/// ten targets lies inside a box (a partial path). The mean per query comes from the benchmark; the
/// median and 99th percentile of single queries are measured in the setup and printed.
/// </summary>
[MemoryDiagnoser]
public class NavPathBenchmarks
{
    const int Pairs = 1000;
    NavSurface surface = null!;
    readonly NavPath path = new();
    readonly Vector3[] from = new Vector3[Pairs];
    readonly Vector3[] to = new Vector3[Pairs];
    int next;

    [GlobalSetup]
    public void Setup()
    {
        surface = NavBenchScene.Build(seed: 7, boxes: 80);
        for (int i = 0; i < Pairs; i++)
        {
            from[i] = NavBenchScene.RandomWalkable(surface);
            to[i] = i % 10 == 0 ? new Vector3(Rng.Range(-31f, 31f), 0f, Rng.Range(-31f, 31f)) : NavBenchScene.RandomWalkable(surface);
        }
        for (int i = 0; i < Pairs; i++) surface.CalculatePath(from[i], to[i], path);
        ReportPercentiles();
    }

    void ReportPercentiles()
    {
        var best = new double[Pairs];
        Array.Fill(best, double.MaxValue);
        int partial = 0;
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < Pairs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var status = surface.CalculatePath(from[i], to[i], path);
                long t1 = Stopwatch.GetTimestamp();
                best[i] = Math.Min(best[i], (t1 - t0) * 1e6 / Stopwatch.Frequency);
                if (round == 0 && status == NavPathStatus.Partial) partial++;
            }
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Pairs; i++) surface.CalculatePath(from[i], to[i], path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(best);
        Console.WriteLine($"// Single path queries ({Pairs}, {partial} partial): median {best[Pairs / 2]:F1} us, " +
                          $"99th percentile {best[(int)(Pairs * 0.99)]:F1} us, max {best[^1]:F1} us, {allocated} bytes allocated in {Pairs} queries");
    }

    [Benchmark]
    public NavPathStatus PathQuery()
    {
        int i = next;
        next = (next + 1) % Pairs;
        return surface.CalculatePath(from[i], to[i], path);
    }
}
