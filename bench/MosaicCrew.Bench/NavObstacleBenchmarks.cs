using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Bench;

/// <summary>
/// A pushed obstacle on a 256 x 256 cell surface: each frame it moves a little, is carved again, and a
/// worker asks whether a piece behind it can be reached (which brings the regions of the surface up to date).
/// </summary>
[MemoryDiagnoser]
public class NavObstacleBenchmarks
{
    Runtime runtime = null!;
    NavSurface surface = null!;
    NavObstacle obstacle = null!;
    readonly NavPath path = new();
    Vector3 from, to;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        surface = NavBenchScene.Build(seed: 5, boxes: 60);
        runtime = Runtime.Current;
        var o = SceneObject.Create("obstacle");
        o.Transform.Position = new Vector3(0f, 0f, 0f);
        obstacle = o.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(3f, 1f, 1.5f);
        from = NavBenchScene.RandomWalkable(surface);
        to = NavBenchScene.RandomWalkable(surface);
        for (int i = 0; i < 60; i++) PushedFrame();
    }

    [Benchmark]
    public NavPathStatus PushedFrame()
    {
        // Back and forth over four units, two units a second.
        frame++;
        float x = MathF.Abs((frame % 240) / 60f - 2f) * 2f - 2f;
        obstacle.Transform.Position = new Vector3(x, 0f, 0f);
        runtime.Step(1f / 60f);
        return surface.CalculatePath(from, to, path);
    }
}
