using System.Diagnostics;
using Raylib_cs;

// The yardstick for the game's start-up: a raylib window of the game's size and flags that clears and shows
// one frame, then closes. Time the whole process against the game's `--frames 1` run under the same X server:
//   dotnet bench/MosaicCrew.Bench.BareWindow/bin/Release/net10.0/MosaicCrew.Bench.BareWindow.dll
// Against the player package, publish it the package's way first (self-contained, one file, ahead of time):
//   dotnet publish bench/MosaicCrew.Bench.BareWindow -r linux-x64 -p:PublishProfile=Package -o artifacts/bare-window
long start = Stopwatch.GetTimestamp();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
Raylib.InitWindow(540, 960, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window: run it under xvfb-run -a or on a desktop.");
    return 3;
}
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(40, 44, 52, 255));
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"First frame after {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms ({(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms since the process started).");
Raylib.CloseWindow();
return 0;
