using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>Starts one run: logging, the random seed, the game's boot, then the window or the headless loop.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        var state = MosaicCrew.Engine.Storage.UserFolders.Resolve(options.ProfileDirectory).State;
        StartupCompiles.Begin(state, options.Headless);
        var console = new ConsoleLogListener();
        Log.AddListener(console);
        using var file = new FileLogListener(Path.Combine(state, "mosaic-crew.log"));
        Log.AddListener(file);
        try
        {
            return options.Headless ? RunHeadless(options) : WindowHost.Run(options);
        }
        finally
        {
            Log.RemoveListener(file);
            Log.RemoveListener(console);
        }
    }

    /// <summary>A fresh runtime with the game booted into it (after <paramref name="beforeGame"/> has set up host services); null, with a logged reason, when the boot failed.</summary>
    public static Runtime? Boot(LaunchOptions options, Action<Runtime>? beforeGame = null)
    {
        // On a worker while the records and the level are read; the level's physics world waits for it.
        MosaicCrew.Engine.Physics.PhysicsWarmUp.Start();
        var runtime = new Runtime();
        beforeGame?.Invoke(runtime);
        if (options.Seed is int seed)
        {
            // A seeded run replays exactly: the same draws and the physics solver's repeatable order.
            Rng.Seed(seed);
            MosaicCrew.Engine.Physics.PhysicsSettings.Deterministic = true;
        }
        var boot = GameBoot.Choose(options);
        try
        {
            var first = boot.Boot(runtime, options);
            runtime.Boot(first);
            // The scene the game asked for at start-up is built now, not at the end of the first frame, so
            // that frame already plays the level: its started hooks run and it is drawn as the player sees it.
            if (runtime.Scenes.PendingLoad is { } asked) runtime.Scenes.LoadNow(asked);
            return runtime;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Error($"The game could not start: {e.Message}");
            return null;
        }
    }

    static int RunHeadless(LaunchOptions options)
    {
        var runtime = Boot(options);
        if (runtime == null) return 2;
        var stats = options.Stats ? new FrameStats(options.Frames ?? 1) : null;
        var host = new HeadlessHost(runtime);
        int frames = options.Frames ?? 1;
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            if (i == 0) StartupCompiles.End();
            // Seconds of game time, not of the clock: a headless run outpaces the clock, and the same frames
            // then fall into the same second (and into the first) run after run.
            stats?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0, (i + 1) * (double)host.Delta);
        }
        runtime.SetPaused(true);
        runtime.Quit();
        stats?.PrintSummary();
        Log.Info($"Ran {runtime.Clock.FrameCount} frames headless.");
        return 0;
    }
}
