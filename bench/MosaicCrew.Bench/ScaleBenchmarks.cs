using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace MosaicCrew.Bench;

/// <summary>
/// How a frame grows with the board and the crew: square boards of 16 to 128 tiles a side with one worker
/// (what an idle board costs per tile) and with 300 (a full crew at work), without the pieces' bodies
/// (the game's part of the frame) and with them. 600 frames are stepped first, past the start and into
/// the steady round of fetching and placing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 120)]
public class ScaleFrameBenchmarks
{
    BenchBoard board = null!;

    [Params(16, 32, 64, 128)]
    public int Side;

    [Params(1, 300)]
    public int Crew;

    [Params(false, true)]
    public bool Physics;

    [GlobalSetup]
    public void Setup() => board = BenchBoard.Start(Side, Crew, Physics, 600);

    [Benchmark]
    public void Frame() => board.runtime.Step(BenchBoard.Frame);

    [GlobalCleanup]
    public void Report() => Console.WriteLine("// " + board.Describe(Crew));
}

/// <summary>Building and starting a square board: its pieces with their bodies, the piles, padlocks and tiles.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class ScaleBuildBenchmarks
{
    [Params(16, 32, 64, 128)]
    public int Side;

    BenchBoard? board;

    [Benchmark]
    public void BuildAndStart() => board = BenchBoard.Start(Side, 1, true, 0);

    [IterationCleanup]
    public void Drop() => board = null;
}
