using BenchmarkDotNet.Attributes;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;
using MosaicCrew.Player;

namespace MosaicCrew.Bench;

/// <summary>
/// The composed game on the shipped "Owl" level with the gameplay screen open and twelve idle workers
/// (brains held, so the frame is the flow's and the interface's own): the merge panel's per-frame check,
/// the camera rig, tap input, the defeat timer, the frame-rate label. And a frame with one change of
/// money, which refreshes the four panels, the money label with its coin pop and the defeat check: stepped
/// like the game, so the tweens it starts run and end as in play; the change costs the difference.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 2000)]
public class FlowFrameBenchmarks
{
    const float Frame = 1f / 60f;
    Runtime runtime = null!;
    PlayerWallet wallet = null!;
    float sign = 1f;

    [GlobalSetup]
    public void Setup()
    {
        Rng.Seed(3);
        runtime = new Runtime();
        var content = GameContent.Load();
        content.levels = content.levels.Where(l => l.name == "owl").ToList();
        GameAuthoring.Install(runtime, content);
        runtime.Boot();
        runtime.Step(Frame);
        runtime.Step(Frame);
        var entities = EntitiesManager.instance!;
        for (int i = 0; i < 11; i++) entities.CreateEntity(EntityType.Worker, i % 2, false, true).OnStart();
        foreach (var w in entities.GetEntities(EntityType.Worker)) w.brain!.brainLocker.AddTag("Bench");
        wallet = PlayerWallet.instance!;
        for (int i = 0; i < 120; i++) runtime.Step(Frame);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithGameplayScreen() => runtime.Step(Frame);

    [Benchmark]
    public void FrameWithAMoneyChange()
    {
        wallet.ModifyMoney(sign);
        sign = -sign;
        runtime.Step(Frame);
    }
}
