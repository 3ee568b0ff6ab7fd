using System.Diagnostics;
using System.Globalization;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using Color = Raylib_cs.Color;
using Transform = MosaicCrew.Engine.Core.Transform;
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.Player;
using Raylib_cs;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// What the interface costs to paint at 540 x 960, three kinds of frame interleaved so a busy machine
/// slows them alike: a cleared screen alone (the floor), the clear plus an interface that has not changed,
/// and the clear plus the interface of a crew at work whose money changes every frame (the game stepped
/// between frames, outside the timing). Each painted frame builds its draw list, as the game does; the
/// figures are the medians less the clear's. Run with --ui-paint [LEVEL] [WORKERS] [--no-hint]; the first
/// level's pulsing tap hint is on screen unless --no-hint takes it away (later levels do not show it).
/// </summary>
public static class UiPaintSideBySide
{
    public static void Run(string level, int workers, bool hint, int rounds = 900)
    {
        BenchWindow.Open();
        var profile = Directory.CreateTempSubdirectory("mosaic-crew-uipaint-").FullName;
        try
        {
            Rng.Seed(3);
            var runtime = new Runtime();
            runtime.Input.ScreenWidth = BenchWindow.Width;
            runtime.Input.ScreenHeight = BenchWindow.Height;
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            MosaicCrew.Engine.Services.HostServices.Install(runtime, profile);
            runtime.Boot(MosaicCrew.Authoring.GameAuthoring.Boot(runtime, content, level));
            using var renderer = new FrameRenderer(content);
            for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
            var manager = EntitiesManager.instance ?? throw new InvalidOperationException("The level did not start.");
            while (manager.GetAmount(EntityType.Worker) < workers) manager.CreateEntity(EntityType.Worker, 0, false, true);
            for (int i = 0; i < 180; i++) runtime.Step(1f / 60f);
            var wallet = PlayerWallet.instance ?? throw new InvalidOperationException("No wallet.");

            var ui = UiWorld.Of(runtime);
            var hints = new List<SceneObject>();
            if (!hint)
                foreach (var canvas in ui.Canvases) Named(canvas.Owner.Transform, "Tap Hint", hints);
            // The game shows the hint again on its own schedule: it is taken away before every frame.
            void Step()
            {
                wallet.ModifyMoney(1f);
                runtime.Step(1f / 60f);
                foreach (var o in hints) o.SetActive(false);
            }
            Step();
            var rest = new UiDrawList();
            var scratch = new UiDrawList();
            var moving = new UiDrawList();
            // Kept all run long, so its texts are copied out of the labels, which write their next ones over them.
            ui.BuildDrawList(scratch);
            foreach (var command in scratch.Commands) rest.Add(command with { text = command.text.ToString().AsMemory() });
            var restPainter = renderer.Ui;
            using var movingPainter = new UiPainter(renderer.Textures, renderer.Fonts);

            void Clear()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                Raylib.EndDrawing();
            }
            void Rest()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                ui.BuildDrawList(scratch);
                restPainter.Paint(rest, BenchWindow.Height);
                Raylib.EndDrawing();
            }
            void Money()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0, 0, 0, 255));
                ui.BuildDrawList(moving);
                movingPainter.Paint(moving, BenchWindow.Height);
                Raylib.EndDrawing();
            }

            for (int i = 0; i < 60; i++)
            {
                Clear();
                Rest();
                Step();
                Money();
            }
            var clear = new double[rounds];
            var still = new double[rounds];
            var money = new double[rounds];
            int kept = 0;
            long allocated = 0;
            for (int i = 0; i < rounds; i++)
            {
                Step();
                // Rotate the order, so that none always follows another.
                switch (i % 3)
                {
                    case 0: clear[i] = Time(Clear); still[i] = Time(Rest); money[i] = Time(Money); break;
                    case 1: still[i] = Time(Rest); money[i] = Time(Money); clear[i] = Time(Clear); break;
                    default: money[i] = Time(Money); clear[i] = Time(Clear); still[i] = Time(Rest); break;
                }
                if (movingPainter.KeptLastFrame) kept++;
            }
            // What building and painting the interface allocate (the game's step is outside).
            for (int i = 0; i < 100; i++)
            {
                Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Rest();
                Money();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            double c = Median(clear), s = Median(still), m = Median(money);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level}, {workers} workers{(hint ? "" : ", no tap hint")}, {rounds} rounds, {rest.Count} draw commands: clear {c:0.000} ms; interface unchanged +{s - c:0.000} ms (p95 {Percentile(still, 0.95) - Percentile(clear, 0.95):0.000}); money changing every frame +{m - c:0.000} ms (p95 {Percentile(money, 0.95) - Percentile(clear, 0.95):0.000}), {kept} of {rounds} frames kept, {allocated / 200.0:0} B allocated a painted frame"));
        }
        finally
        {
            BenchWindow.Close();
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    static void Named(Transform t, string name, List<SceneObject> found)
    {
        if (t.Owner.Name == name) found.Add(t.Owner);
        for (int i = 0; i < t.ChildCount; i++) Named(t.GetChild(i), name, found);
    }

    static double Time(Action frame)
    {
        long t = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    static double Median(double[] values) => Percentile(values, 0.5);

    static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
