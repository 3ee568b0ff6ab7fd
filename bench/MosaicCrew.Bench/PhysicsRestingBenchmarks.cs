using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Bench;

/// <summary>One physics step with a field of pieces lying asleep on the ground.</summary>
[MemoryDiagnoser]
public class PhysicsRestingBenchmarks
{
    PhysicsWorld world = null!;

    [Params(16_384)]
    public int Pieces;

    [GlobalSetup]
    public void Setup()
    {
        world = PhysicsBenchScene.Build(Pieces, 0.1f);
        for (int i = 0; i < 10; i++) world.FixedStep(1f / 60f);
        if (world.AwakeCount != 0) throw new InvalidOperationException($"{world.AwakeCount} pieces are awake");
    }

    [Benchmark]
    public void StepWithRestingPieces() => world.FixedStep(1f / 60f);
}
