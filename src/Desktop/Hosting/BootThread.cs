using System.Runtime.ExceptionServices;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// The game's boot on a thread of its own, started before the window opens: reading the records and levels,
/// decoding the pictures and the first use of that code overlap with the window and its GL context opening on
/// the main thread. The boot makes no raylib call; the main thread takes the runtime over once it is done.
/// </summary>
internal sealed class BootThread
{
    readonly Thread thread;
    Runtime? runtime;
    ExceptionDispatchInfo? failure;

    BootThread(LaunchOptions options, IAudioBackend audio, int width, int height)
    {
        // The boot's stack as deep as the main thread's: it reads nested content files and copies templates.
        thread = new Thread(() => Run(options, audio, width, height), 8 << 20) { Name = "Game boot", IsBackground = true };
    }

    public static BootThread Start(LaunchOptions options, IAudioBackend audio, int width, int height)
    {
        var boot = new BootThread(options, audio, width, height);
        boot.thread.Start();
        return boot;
    }

    void Run(LaunchOptions options, IAudioBackend audio, int width, int height)
    {
        try
        {
            runtime = Launcher.Boot(options, rt =>
            {
                AudioOutput.Use(rt, audio);
                // The level is built before the window is there: it is laid out for the size asked.
                rt.Input.ScreenWidth = width;
                rt.Input.ScreenHeight = height;
            });
        }
        catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>Waits for the boot: the runtime, now the main thread's, or null when the boot failed with its logged reason.</summary>
    public Runtime? Join()
    {
        thread.Join();
        failure?.Throw();
        runtime?.MakeCurrent();
        return runtime;
    }

    /// <summary>A run that ends before its first frame: the boot is let finish, its game never played nor saved.</summary>
    public void Abandon() => thread.Join();
}
