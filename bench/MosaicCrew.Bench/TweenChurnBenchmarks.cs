using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Bench;

/// <summary>
/// 600 frames that each start 1,000 one-frame tweens, which complete on the next frame. Recycled tweens
/// mean no allocation once warm; the cleanup prints the managed heap before and after a long run.
/// </summary>
[MemoryDiagnoser]
public class TweenChurnBenchmarks
{
    const int PerFrame = 1000;
    const int FramesPerRun = 600;
    Runtime runtime = null!;
    Transform[] targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        targets = new Transform[PerFrame];
        for (int i = 0; i < PerFrame; i++) targets[i] = SceneObject.Create("t" + i).Transform;
        StartAndComplete();
    }

    [Benchmark]
    public void StartAndCompleteThousandTweensFor600Frames() => StartAndComplete();

    void StartAndComplete()
    {
        for (int f = 0; f < FramesPerRun; f++)
        {
            for (int i = 0; i < PerFrame; i++)
            {
                var t = targets[i];
                if ((i & 1) == 0) t.MoveTo(new Vector3(f, 0, i), 1 / 60f);
                else t.ScaleTo(1f + (f & 3), 1 / 60f).WithEase(Ease.OutBack);
            }
            runtime.Step(1 / 60f);
        }
    }

    [GlobalCleanup]
    public void Report()
    {
        long before = GC.GetTotalMemory(true);
        for (int i = 0; i < 10; i++) StartAndComplete();
        long after = GC.GetTotalMemory(true);
        Console.WriteLine($"// Managed heap before 6,000 more frames: {before:N0} B, after: {after:N0} B; pooled tweens: {runtime.Tweens.PooledCount}");
    }
}
