using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Bench;

/// <summary>
/// 2,000 pieces dropped at once from 1.25 (as if every carried piece were dropped together) and
/// simulated until they lie asleep again: the cost per step while they fall, land and settle, on one
/// thread and spread over the worker threads.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFallingBenchmarks
{
    const int Steps = 90;
    PhysicsWorld world = null!;
    readonly List<RigidBody> bodies = new();

    [Params(2_000)]
    public int Pieces;

    [Params(false, true)]
    public bool Parallel;

    [GlobalSetup]
    public void Setup()
    {
        PhysicsSettings.ParallelAwakeBodies = Parallel ? 400 : int.MaxValue;
        world = PhysicsBenchScene.Build(Pieces, 1.25f, bodies);
        Console.WriteLine($"// {DropAndSettle()} of {Pieces} pieces still awake after {Steps} steps");
    }

    [GlobalCleanup]
    public void Cleanup() => PhysicsSettings.ParallelAwakeBodies = 400;

    [Benchmark(OperationsPerInvoke = Steps)]
    public int DropAndSettle()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, 1.25f, p.Z);
            t.Rotation = Quaternion.Identity;
        }
        for (int s = 0; s < Steps; s++) world.FixedStep(1f / 60f);
        return world.AwakeCount;
    }
}
