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

    /// <summary>With the player's colour marks on: a mark on every piece and tile.</summary>
    [Params(false, true)]
    public bool Marks;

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
        if (Marks) MosaicCrew.Global.SettingsManager.instance!.ColourMarks = true;
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        var manager = EntitiesManager.instance ?? throw new InvalidOperationException("The level did not start.");
        while (manager.GetAmount(EntityType.Worker) < Workers) manager.CreateEntity(EntityType.Worker, 0, false, true);
        // Let them land and set to work before measuring.
        for (int i = 0; i < 180; i++) Frame();
        // What is measured, for the record.
        var f = renderer.Scene.Frame;
        int seeThrough = 0;
        foreach (var b in f.Batches) if (b.Transparent) seeThrough++;
        Console.WriteLine($"// Scene: {f.InstanceCount} meshes in {f.Batches.Count} draws ({seeThrough} see-through), {f.Shadows.Count} shadows, {f.Trails.Count} trails, {f.ParticleEffects.Count} effects, {f.Texts.Count} texts");
        foreach (var b in f.Batches) Console.WriteLine($"//   {b.Mesh.Name} x{b.Count} texture={b.Texture} transparent={b.Transparent}");
    }

    [Benchmark]
    public void StepAndDraw() => Frame();

    /// <summary>The game's own share: one frame of play without drawing.</summary>
    [Benchmark]
    public void StepOnly() => runtime.Step(1f / 60f);

    /// <summary>The renderer's share: the same scene drawn again without stepping.</summary>
    [Benchmark]
    public void DrawOnly()
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, BenchWindow.Width, BenchWindow.Height);
        Raylib.EndDrawing();
    }

    void Frame()
    {
        runtime.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(runtime, BenchWindow.Width, BenchWindow.Height);
        Raylib.EndDrawing();
    }

    readonly MosaicCrew.Engine.UI.UiDrawList list = new();

    /// <summary>Breakdown: the scene alone (clear included, no interface).</summary>
    [Benchmark]
    public void SceneOnly()
    {
        Raylib.BeginDrawing();
        renderer.Scene.Draw(runtime, BenchWindow.Width, BenchWindow.Height);
        Raylib.EndDrawing();
    }

    /// <summary>Breakdown: the interface alone over a cleared screen.</summary>
    [Benchmark]
    public void UiOnly()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        MosaicCrew.Engine.UI.UiWorld.Of(runtime).BuildDrawList(list);
        renderer.Ui.Paint(list, BenchWindow.Height);
        Raylib.EndDrawing();
    }

    /// <summary>Breakdown: an empty frame (clear and present), the floor under every other figure.</summary>
    [Benchmark]
    public void ClearOnly()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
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
