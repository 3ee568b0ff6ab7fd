using Raylib_cs;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// The 540 x 960 window of one benchmark case. Each case runs on a thread of its own and a GL context
/// belongs to the thread that made it, so every case opens its window in setup and closes it in cleanup.
/// </summary>
public static class BenchWindow
{
    public const int Width = 540, Height = 960;

    public static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Mosaic Crew renderer benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmarks under xvfb-run.");
        Raylib.SetTargetFPS(0);
    }

    public static void Close() => Raylib.CloseWindow();
}
