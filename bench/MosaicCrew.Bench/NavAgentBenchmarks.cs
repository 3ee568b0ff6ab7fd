using System.Numerics;
using BenchmarkDotNet.Attributes;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Bench;

/// <summary>
/// One frame of 300 agents walking over a 256 x 256 cell surface with blocked boxes: steering,
/// separation and movement. Paths are long (corner to corner of the field), so new path queries are rare.
/// </summary>
[MemoryDiagnoser]
public class NavAgentBenchmarks
{
    Runtime runtime = null!;
    readonly List<NavAgent> agents = new();
    NavSurface surface = null!;

    [Params(300)]
    public int Agents;

    [GlobalSetup]
    public void Setup()
    {
        surface = NavBenchScene.Build(seed: 11, boxes: 40);
        runtime = Runtime.Current;
        for (int i = 0; i < Agents; i++)
        {
            var o = SceneObject.Create("agent" + i);
            o.Transform.Position = NavBenchScene.RandomWalkable(surface);
            var a = o.AddComponent<NavAgent>();
            a.speed = Rng.Range(2f, 4f);
            agents.Add(a);
            a.SetDestination(Far(o.Transform.Position));
        }
        for (int f = 0; f < 120; f++) Frame();
        int walking = agents.Count(a => a.velocity.Length() > 0.5f);
        Console.WriteLine($"// {walking} of {agents.Count} agents walking after two seconds");
    }

    Vector3 Far(Vector3 p)
    {
        var q = new Vector3(-p.X, 0f, -p.Z);
        return surface.NearestWalkable(q, 4f, out var hit) ? hit : NavBenchScene.RandomWalkable(surface);
    }

    [Benchmark]
    public void Frame()
    {
        runtime.Step(1f / 60f);
        // Send arrivals back across the field, as workers keep fetching.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.remainingDistance < 0.5f) a.SetDestination(Far(a.Transform.Position));
        }
    }
}
