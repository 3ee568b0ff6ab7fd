using System.Diagnostics;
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
        ReportProfile();
    }

    // Where the time of one drop goes: the dearest step, and how long until every piece sleeps again.
    void ReportProfile()
    {
        Lift();
        double worst = 0;
        int worstStep = 0, asleepAt = -1;
        for (int s = 0; s < Steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.FixedStep(1f / 60f);
            double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            if (us > worst) { worst = us; worstStep = s; }
            if (asleepAt < 0 && world.AwakeCount == 0) asleepAt = s;
        }
        Console.WriteLine($"// dearest step {worst / 1000:F2} ms (step {worstStep}); all asleep after step {asleepAt}");
    }

    void Lift()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, 1.25f, p.Z);
            t.Rotation = Quaternion.Identity;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => PhysicsSettings.ParallelAwakeBodies = 400;

    [Benchmark(OperationsPerInvoke = Steps)]
    public int DropAndSettle()
    {
        Lift();
        for (int s = 0; s < Steps; s++) world.FixedStep(1f / 60f);
        return world.AwakeCount;
    }
}
