/*
 * Keeps a fixed population of looping tweens running, a quarter each of move, scale, jump and
 * eased local move, so that every measured frame advances the same load.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Bench;

/// <summary>One frame with 10,000 running tweens of mixed kinds; should stay under 1 ms and allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenAdvanceBenchmarks
{
    Runtime runtime = null!;

    [Params(10_000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime();
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        for (int i = 0; i < Tweens; i++)
        {
            // Each tween gets its own transform, so no two of them write to the same target.
            var t = SceneObject.Create("t" + i).Transform;
            Tween tween = (i % 4) switch
            {
                0 => t.MoveTo(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f),
                1 => t.ScaleTo(2f, 0.7f).WithEase(Ease.InOutSine),
                2 => t.JumpTo(new Vector3(3, 0, 3), 1f, 2, 0.9f),
                _ => t.LocalMoveTo(new Vector3(0, 2, 0), 1.3f).WithEase(Ease.OutBounce),
            };
            tween.WithLoops(-1, LoopMode.BackAndForth);
        }
        for (int i = 0; i < 10; i++) runtime.Step(1 / 60f);
    }

    [Benchmark]
    public void FrameWithTenThousandTweens() => runtime.Step(1 / 60f);
}
