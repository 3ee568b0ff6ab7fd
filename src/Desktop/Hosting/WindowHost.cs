using MosaicCrew.Global;
using MosaicCrew.Engine.Navigation;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MosaicCrew.Desktop.Audio;
using MosaicCrew.Desktop.Input;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Input;
using Raylib_cs;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>The game in a native window: sample input, step the runtime, draw the scene and the interface.</summary>
public static class WindowHost
{
    public const string Title = "Mosaic Crew";

    public static int Run(LaunchOptions options)
    {
        long startTicks = Stopwatch.GetTimestamp();
        if (!Display.Available(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        NativeTuning.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable display or OpenGL 3.3 driver). " + Display.Advice);
            return 3;
        }
        Raylib.SetWindowMinSize(180, 320);
        try
        {
            return Loop(options, startTicks);
        }
        catch (GraphicsUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 4;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static int Loop(LaunchOptions options, long startTicks)
    {
        var content = ContentFolder.Resolve(options);
        using var renderer = new FrameRenderer(content);

        var audio = RaylibAudioBackend.Open();
        using var audioLifetime = audio as IDisposable;
        var runtime = Launcher.Boot(options, rt => AudioOutput.Use(rt, audio));
        if (runtime == null) return 2;
        var input = new WindowInput();
        runtime.InputSource = input;
        runtime.Input.ScreenWidth = Raylib.GetScreenWidth();
        runtime.Input.ScreenHeight = Raylib.GetScreenHeight();
        var stats = options.Stats ? new FrameStats(options.Frames ?? 4096) { Describe = () => Describe(renderer.Scene.Frame) } : null;
        int targetFps = int.MinValue;
        bool wasFocused = Raylib.IsWindowFocused(), wasMinimized = false, reportedPause = false;
        int frames = 0;
        int exitCode = 0;
        // Ctrl+C in the terminal, or a polite kill at logout, closes the game like its window's close button.
        var closeAsked = new StrongBox<bool>();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref closeAsked.Value, true); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref closeAsked.Value, true); });

        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !Volatile.Read(ref closeAsked.Value))
        {
            bool minimized = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused();
            // Report a pause on the change only: without a window manager focus may never arrive.
            bool goingAway = (minimized && !wasMinimized) || (!focused && wasFocused);
            bool comingBack = (!minimized && wasMinimized) || (focused && !wasFocused);
            wasMinimized = minimized;
            wasFocused = focused;
            if (goingAway && !reportedPause) { runtime.SetPaused(true); reportedPause = true; }
            else if (comingBack && reportedPause && !minimized) { runtime.SetPaused(false); reportedPause = false; }
            (audio as RaylibAudioBackend)?.Update();
            if (minimized)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(50);
                continue;
            }

            int wanted = options.FixedStep || options.Frames != null ? 0 : runtime.Clock.TargetFrameRate;
            if (wanted != targetFps) { Raylib.SetTargetFPS(Math.Max(0, wanted)); targetFps = wanted; }

            long t0 = Stopwatch.GetTimestamp();
            float dt = options.FixedStep ? 1f / 60f : Raylib.GetFrameTime();
            runtime.Step(dt);
            long t1 = Stopwatch.GetTimestamp();

            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            if (renderer.Scene.DebugView is { } debugView) DebugViews.FillNavigation(runtime, debugView);
            Raylib.BeginDrawing();
            renderer.Draw(runtime, width, height);
            frames++;
            bool last = options.Frames is int n && frames >= n;
            if (last && options.ScreenshotPath != null)
            {
                try
                {
                    Screenshot.Write(options.ScreenshotPath, width, height);
                    Log.Info($"Screenshot written to {Path.GetFullPath(options.ScreenshotPath)}.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}: {e.Message} Pick a writable path.");
                    exitCode = 5;
                }
            }
            else if (runtime.Input.GetKeyDown(Keys.F2)) SaveUserScreenshot(options, width, height);
            // Designers' views: F3 the navigation picture, F4 the workers' state labels.
            if (runtime.Input.GetKeyDown(Keys.F3)) renderer.Scene.DebugView = renderer.Scene.DebugView == null ? new NavDebugView() : null;
            if (runtime.Input.GetKeyDown(Keys.F4)) DebugViews.StateLabels = !DebugViews.StateLabels;
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            if (frames == 1)
                Log.Info($"First frame after {Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds:0} ms.");
            stats?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Raylib.GetTime());
            if (last) break;
        }

        // Closing is the last chance to save: the game hears the pause, then the quit. Also after a pause
        // reported on losing focus: the game kept running in the background since.
        runtime.SetPaused(true);
        runtime.Quit();
        stats?.PrintSummary();
        return exitCode;
    }

    static string Describe(MosaicCrew.Engine.Rendering.RenderFrame f)
    {
        int seeThrough = 0;
        foreach (var b in f.Batches) if (b.Transparent) seeThrough++;
        return $"{f.InstanceCount} meshes in {f.Batches.Count} draws ({seeThrough} see-through, {f.Culled} out of view), {f.Shadows.Count} shadows, {f.Trails.Count} trails, {f.ParticleEffects.Count} effects, {f.Texts.Count} texts";
    }

    /// <summary>F2: a PNG of this frame in the screenshots folder of the user's state folder (raylib keeps F12 for its own capture into the working folder).</summary>
    static void SaveUserScreenshot(LaunchOptions options, int width, int height)
    {
        var path = Path.Combine(MosaicCrew.Engine.Storage.UserFolders.Resolve(options.ProfileDirectory).State, "screenshots", $"mosaic-crew-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Screenshot.Write(path, width, height);
            Log.Info($"Screenshot written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }
}
