using System.Globalization;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// Triangles a worker figure sends to the rasteriser, at the level's opening view and at the closest zoom,
/// as the frame gatherer picks its levels of detail at 540 x 960. Each worker is counted alone: the frame's
/// triangles with only that worker shown, less those with none; its carried stack is hidden. Needs no window.
/// </summary>
public static class FigureTriangles
{
    const int Width = PlayedLevel.Width, Height = PlayedLevel.Height;
    const float Step = PlayedLevel.Step;

    public static void Run(string level, int workers)
    {
        WithLevel(level, workers, (runtime, crew) =>
        {
            var frame = new RenderFrame();
            Report("opening view", Count(runtime, frame, crew));
            ReportHeights("opening view", crew);
            Breakdown(runtime, frame);

            var camera = MosaicCrew.Cameras.CameraManager.instance ?? throw new InvalidOperationException("The level has no camera.");
            var first = crew[0].Transform.Position;
            camera.newZoom = camera.zoomClamp.Y;
            camera.newPosition = new System.Numerics.Vector3(first.X, 0f, first.Z);
            camera.Transform.Position = camera.newPosition;
            for (int i = 0; i < 120; i++) runtime.Step(Step);
            Report("closest zoom", Count(runtime, frame, crew));
            ReportHeights("closest zoom", crew);
        });
        // A fresh start for the stacks: hiding the workers one by one above stops what they were doing.
        WithLevel(level, workers, (runtime, crew) =>
        {
            // Two minutes of play at the opening view with every colour open, so the crew carries.
            var puzzles = MosaicCrew.Level.LevelPuzzlesManager.instance!;
            while (puzzles.LockedColorsAmount() > 0) puzzles.UnlockRandomColor(false);
            for (int i = 0; i < 120 * 60; i++) runtime.Step(Step);
            ReportStacks(runtime, new RenderFrame(), crew);
        });
    }

    /// <summary>Boots the level without a window, adds level-0 workers up to <paramref name="workers"/> and hands them over.</summary>
    static void WithLevel(string level, int workers, Action<Runtime, List<Entity>> measure)
    {
        using var played = new PlayedLevel(level, workers);
        measure(played.Runtime, played.Crew);
    }

    /// <summary>Each worker's own triangles, workers out of view left out.</summary>
    static List<long> Count(Runtime runtime, RenderFrame frame, List<Entity> crew)
    {
        foreach (var w in crew) Show(w, false);
        long none = Triangles(runtime, frame);
        var counts = new List<long>();
        foreach (var w in crew)
        {
            Show(w, true);
            long own = Triangles(runtime, frame) - none;
            Show(w, false);
            if (own > 0) counts.Add(own);
        }
        foreach (var w in crew) Show(w, true);
        return counts;
    }

    static void Show(Entity worker, bool shown)
    {
        worker.Owner.SetActive(shown);
        // The stack is the pieces' triangles, not the figure's.
        Backpack(worker)?.SetActive(false);
    }

    static long Triangles(Runtime runtime, RenderFrame frame)
    {
        frame.Gather(runtime);
        long sum = 0;
        foreach (var b in frame.Batches) sum += (long)b.Mesh.TriangleCount * b.Count;
        return sum;
    }

    /// <summary>The whole opening frame with every worker shown, by mesh, largest share first.</summary>
    static void Breakdown(Runtime runtime, RenderFrame frame)
    {
        long total = Triangles(runtime, frame);
        Console.WriteLine($"opening frame: {frame.InstanceCount} meshes, {total} triangles, {frame.Culled} out of view");
        foreach (var b in frame.Batches.OrderByDescending(b => (long)b.Mesh.TriangleCount * b.Count))
            Console.WriteLine($"  {b.Mesh.Name}: {b.Count} x {b.Mesh.TriangleCount} = {(long)b.Mesh.TriangleCount * b.Count}");
    }

    /// <summary>The triangles of the carried stacks at the opening view after some play: every backpack shown less none.</summary>
    static void ReportStacks(Runtime runtime, RenderFrame frame, List<Entity> crew)
    {
        int pieces = 0, stacks = 0;
        foreach (var w in crew)
            if (w.brain is WorkerBrain b)
            {
                int before = pieces;
                foreach (var slot in b.inventorySlots)
                    if (slot.currentPuzzle != null) pieces++;
                if (pieces > before) stacks++;
            }
        foreach (var w in crew) Backpack(w)?.SetActive(false);
        long without = Triangles(runtime, frame);
        foreach (var w in crew) Backpack(w)?.SetActive(true);
        long with = Triangles(runtime, frame);
        Console.WriteLine($"carried stacks after 2 minutes: {pieces} pieces on {stacks} backpacks (as far pieces {pieces * 12} triangles), drawn {with - without} of the frame's {with} triangles");
    }

    static SceneObject? Backpack(Entity worker) => worker.Transform.Find("Figure")?.Find("Backpack")?.Owner;

    /// <summary>Figures' heights on screen, feet to hat, of the workers in view: what the switch heights are judged by.</summary>
    static void ReportHeights(string view, List<Entity> crew)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var heights = new List<float>();
        foreach (var w in crew)
        {
            var feet = w.Transform.Position;
            var top = feet + new System.Numerics.Vector3(0f, MosaicCrew.Authoring.WorkerTemplate.FigureHeight(w.entityStats!.entityLevel), 0f);
            var a = camera.WorldToScreenPoint(feet);
            var b = camera.WorldToScreenPoint(top);
            if (a.Z <= 0f || a.X < 0 || a.X > Width || a.Y < 0 || a.Y > Height) continue;
            heights.Add(System.Numerics.Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)));
        }
        if (heights.Count == 0) return;
        heights.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{view}: figure height on screen min {heights[0]:F1} px, median {heights[heights.Count / 2]:F1} px, max {heights[^1]:F1} px"));
    }

    static void Report(string view, List<long> counts)
    {
        if (counts.Count == 0)
        {
            Console.WriteLine($"{view}: no worker in view");
            return;
        }
        counts.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{view}: {counts.Count} workers in view, triangles per figure min {counts[0]}, median {counts[counts.Count / 2]}, max {counts[^1]}"));
    }
}
