using BenchmarkDotNet.Attributes;

namespace MosaicCrew.Bench;

/// <summary>
/// A 64 x 64 board, every colour unlocked, 300 workers of all three levels at work: one whole frame
/// (brains, states, supply queries, paths and agents, the piece jumps, physics of the loose pieces).
/// With the carrying capacities of the shipped records the workers have claimed every free piece after
/// about 900 frames; the measured frames stay working ones (walks, placements), not a search of a full supply.
/// Without physics the pieces have no bodies: what is left is the game's own part of the frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 150)]
public class WorkerFrameBenchmarks
{
    const int Side = 64;
    const int Workers = 300;
    BenchBoard board = null!;

    [Params(false, true)]
    public bool Physics;

    [GlobalSetup]
    public void Setup() => board = BenchBoard.Start(Side, Workers, Physics, 600);

    [Benchmark]
    public void FrameWith300Workers() => board.runtime.Step(BenchBoard.Frame);

    [GlobalCleanup]
    public void Report() => Console.WriteLine("// " + board.Describe(Workers));
}
