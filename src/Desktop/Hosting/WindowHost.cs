using MosaicCrew.Global;
using MosaicCrew.Engine.Navigation;
using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MosaicCrew.Desktop.Audio;
using MosaicCrew.Desktop.Input;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Storage;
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
            return RaylibLog.WindowFailedCode;
        }
        NativeTuning.Apply();
        RaylibLog.Install();
        // Read before the game opens the same file on its own thread.
        var saved = options.WindowGiven ? null : WindowPlacement.Load(options.ProfileDirectory);
        // The sound device before the window: raylib's log level is turned down while it opens, which must
        // not overlap the window's opening (its failures are read from that log).
        var audio = RaylibAudioBackend.Open();
        using var audioLifetime = audio as IDisposable;
        int width = saved?.Width ?? options.WindowWidth, height = saved?.Height ?? options.WindowHeight;
        var boot = BootThread.Start(options, audio, width, height);
        // The icon is painted in code: on a worker while the window opens, not after it.
        var icon = Task.Run(() => AppIcon.Paint(IconSize));
        // Opened hidden, so a window fitted to a smaller screen never shows at the size it was asked.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.Edges == EdgeSmoothing.Multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.Opening = true;
        NativeTuning.OpenUnderPlainCharacters(() => Raylib.InitWindow(width, height, Title));
        RaylibLog.Opening = false;
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable display or OpenGL 3.3 driver). " + Display.Advice);
            boot.Abandon();
            return RaylibLog.WindowFailedCode;
        }
        try
        {
            Place(width, height, saved);
            Raylib.SetWindowMinSize(180, 320);
            SetIcon(icon.GetAwaiter().GetResult());
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (options.Fullscreen || (saved?.Fullscreen ?? false)) Raylib.ToggleBorderlessWindowed();
            // Escape belongs to the game (its settings drawer); closing is the close button, Ctrl+Q or a signal.
            Raylib.SetExitKey(KeyboardKey.Null);
            return Loop(options, startTicks, boot, audio);
        }
        catch (GraphicsUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            boot.Abandon();
            return 4;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Fits the window to its monitor (one log line when it had to shrink) and puts it where it was last closed.</summary>
    static void Place(int width, int height, WindowPlacement? saved)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowPlacement.FitTo(width, height, mw, mh);
        if ((w, h) != (width, height))
        {
            Log.Info($"The window asked at {width} x {height} does not fit the {mw} x {mh} screen; it opens at {w} x {h}.");
            Raylib.SetWindowSize(w, h);
        }
        if (saved is { HasPosition: true } p)
        {
            var (x, y) = WindowPlacement.KeepOnScreen(p.X, p.Y, w, h, mw, mh);
            Raylib.SetWindowPosition(x, y);
        }
        else if ((w, h) != (width, height)) Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    const int IconSize = 64;

    static unsafe void SetIcon(byte[] painted)
    {
        fixed (byte* pixels = painted)
        {
            var image = new Image { Data = pixels, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>The windowed placement right now; null while full screen or minimised (then the last one stands).</summary>
    static WindowPlacement? Current()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return null;
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, false);
    }

    static int Loop(LaunchOptions options, long startTicks, BootThread boot, IAudioBackend audio)
    {
        var content = ContentFolder.Resolve(options);
        // Texts are measured with the fonts only once the boot is done: measuring makes font atlases on the GL thread.
        using var renderer = new FrameRenderer(content, smoothEdges: options.Edges == EdgeSmoothing.Filter, measureTexts: false);

        var runtime = boot.Join();
        if (runtime == null) return 2;
        renderer.MeasureTexts();
        // --edges wins for this run; the drawer's row shows it and keeps the player's own choice for later.
        if (options.EdgesGiven && SettingsManager.instance is { } settings) settings.SmoothEdgesThisRun = options.Edges != EdgeSmoothing.Off;
        var input = new WindowInput();
        runtime.InputSource = input;
        runtime.Input.ScreenWidth = Raylib.GetScreenWidth();
        runtime.Input.ScreenHeight = Raylib.GetScreenHeight();
        var stats = options.Stats ? new FrameStats(options.Frames ?? 4096) { Describe = () => Describe(renderer.Scene.Frame) } : null;
        int targetFps = int.MinValue;
        bool wasFocused = Raylib.IsWindowFocused(), wasMinimized = false, reportedPause = false;
        int frames = 0;
        int exitCode = 0;
        // Ctrl+C or a closed terminal, Ctrl+\\, a polite kill at logout: all close the game like its window's close button.
        var closeAsked = new StrongBox<bool>();
        using var signals = CloseSignals.Listen(closeAsked);
        var placement = Current() ?? new WindowPlacement(options.WindowWidth, options.WindowHeight, int.MinValue, int.MinValue, false);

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
            var shortcut = DesktopKeys.Read(runtime.Input);
            if (shortcut == DesktopKey.Close) break;
            if (shortcut == DesktopKey.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
            placement = (Current() ?? placement) with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
            long t2 = Stopwatch.GetTimestamp();
            if (frames == 1)
            {
                StartupCompiles.End();
                Log.Info($"First frame after {Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds:0} ms ({SinceProcessStart():0} ms since the process started; {JitInfo.GetCompiledMethodCount()} methods compiled on first use, {JitInfo.GetCompilationTime().TotalMilliseconds:0} ms of compiling).");
            }
            stats?.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Raylib.GetTime());
            if (last) break;
        }

        // Closing is the last chance to save: the window's place goes in with the rest, the game hears the
        // pause, then the quit. Also after a pause reported on losing focus: the game kept running since.
        if (options.RemembersWindow) placement.SaveTo(Preferences.Current);
        runtime.SetPaused(true);
        runtime.Quit();
        stats?.PrintSummary();
        return exitCode;
    }

    // The runtime's own start and the command line come before the host's clock starts.
    static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static string Describe(MosaicCrew.Engine.Rendering.RenderFrame f)
    {
        int seeThrough = 0;
        long triangles = 0;
        foreach (var b in f.Batches)
        {
            if (b.Transparent) seeThrough++;
            triangles += (long)b.Mesh.TriangleCount * b.Count;
        }
        return $"{f.InstanceCount} meshes in {f.Batches.Count} draws ({seeThrough} see-through, {f.Culled} out of view), {f.Shadows.Count} shadows, {f.Trails.Count} trails, {f.ParticleEffects.Count} effects, {f.Texts.Count} texts, {triangles} mesh triangles";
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
