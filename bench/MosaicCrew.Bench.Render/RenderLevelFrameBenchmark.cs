using BenchmarkDotNet.Attributes;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;
using Raylib_cs;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// A whole frame of the real game at 540 x 960: the 32 x 32 level with its pieces and 50 workers at work,
/// stepped and drawn (scene and interface). The target is 16.7 ms (60 frames per second).
/// </summary>
[InProcess]
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
[InvocationCount(60)]
public class RenderLevelFrameBenchmark
{
    const string Level = "Sailboat";
    const int Workers = 50;

    Runtime runtime = null!;
    FrameRenderer renderer = null!;
    string profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open();
        profile = Directory.CreateTempSubdirectory("mosaic-crew-bench-").FullName;
        Rng.Seed(3);
        runtime = new Runtime();
        runtime.Input.ScreenWidth = BenchWindow.Width;
        runtime.Input.ScreenHeight = BenchWindow.Height;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        MosaicCrew.Engine.Services.HostServices.Install(runtime, profile);
        runtime.Boot(MosaicCrew.Authoring.GameAuthoring.Boot(runtime, content, Level));
        renderer = new FrameRenderer(content);
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        var manager = EntitiesManager.instance ?? throw new InvalidOperationException("The level did not start.");
        while (manager.GetAmount(EntityType.Worker) < Workers) manager.CreateEntity(EntityType.Worker, 0, false, true);
        // Let them land and set to work before measuring.
        for (int i = 0; i < 180; i++) Frame();
    }

    [Benchmark]
    public void StepAndDraw() => Frame();

    void Frame()
    {
        runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(runtime, BenchWindow.Width, BenchWindow.Height);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        BenchWindow.Close();
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }
}
