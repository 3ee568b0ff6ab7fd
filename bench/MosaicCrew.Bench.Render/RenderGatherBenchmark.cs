using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Bench.Render;

/// <summary>The CPU side of a frame alone: walking the scene into batches (no window needed).</summary>
[MemoryDiagnoser]
public class RenderGatherBenchmark
{
    [Params(1_000, 16_000)]
    public int N;

    Runtime runtime = null!;
    readonly RenderFrame frame = new();

    [GlobalSetup]
    public void Setup() => runtime = CubeScene.Build(N);

    [Benchmark]
    public int Gather()
    {
        frame.Gather(runtime);
        return frame.InstanceCount;
    }
}
