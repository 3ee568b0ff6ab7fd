using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// The frame gathering of a level at play, as the window does it (figures posed, 540 x 960): the castle
/// with 300 workers carrying, every colour open. A frame's gathering is StepAndGather less Step; Gather
/// alone gathers again with nothing moved since. No window needed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 60)]
public class LevelGatherBenchmark
{
    [Params("castle")]
    public string Level = "castle";

    [Params(300)]
    public int Workers;

    PlayedLevel level = null!;
    readonly RenderFrame frame = new();

    [GlobalSetup]
    public void Setup()
    {
        level = new PlayedLevel(Level, Workers);
        level.OpenEveryColour();
        // Ten seconds of play: the crew spread over the board and carrying.
        for (int i = 0; i < 600; i++)
        {
            level.Runtime.Step(PlayedLevel.Step);
            frame.Gather(level.Runtime, PlayedLevel.Step);
        }
    }

    [Benchmark(Baseline = true)]
    public void Step() => level.Runtime.Step(PlayedLevel.Step);

    [Benchmark]
    public int StepAndGather()
    {
        level.Runtime.Step(PlayedLevel.Step);
        frame.Gather(level.Runtime, PlayedLevel.Step);
        return frame.InstanceCount;
    }

    [Benchmark]
    public int Gather()
    {
        frame.Gather(level.Runtime);
        return frame.InstanceCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {frame.InstanceCount} meshes in {frame.Batches.Count} batches, {frame.Culled} out of view, {frame.Shadows.Count} shadows");
        level.Dispose();
    }
}
