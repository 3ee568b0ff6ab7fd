using BenchmarkDotNet.Running;
using MosaicCrew.Desktop.Hosting;

// Renderer benchmarks need a window: run under xvfb-run, e.g.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/MosaicCrew.Bench.Render -- --filter '*'
// and, with the two cube loops interleaved frame by frame (steadier on a busy machine), -- --side-by-side
// the interface's painting cost, at rest and with the money changing every frame: -- --ui-paint [LEVEL] [WORKERS] [--no-hint]
// and the triangles of one worker figure at the opening view and the closest zoom (no window needed):
//   dotnet run -c Release --project bench/MosaicCrew.Bench.Render -- --figure-triangles house 60
int at = Array.IndexOf(args, "--figure-triangles");
if (at >= 0)
{
    MosaicCrew.Bench.Render.FigureTriangles.Run(args.ElementAtOrDefault(at + 1) ?? "house", int.Parse(args.ElementAtOrDefault(at + 2) ?? "60", System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}
if (!Display.Available(out var reason))
{
    Console.Error.WriteLine(reason);
    return 3;
}
// The same allocator settings as the game: raylib's instanced call allocates on every draw.
NativeTuning.Apply();
if (args.Contains("--side-by-side"))
{
    MosaicCrew.Bench.Render.RenderSideBySide.Run();
    return 0;
}
int ui = Array.IndexOf(args, "--ui-paint");
if (ui >= 0)
{
    var rest = args.Skip(ui + 1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
    MosaicCrew.Bench.Render.UiPaintSideBySide.Run(rest.ElementAtOrDefault(0) ?? "Sailboat", int.Parse(rest.ElementAtOrDefault(1) ?? "50", System.Globalization.CultureInfo.InvariantCulture), hint: !args.Contains("--no-hint"));
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(MosaicCrew.Bench.Render.BenchWindow).Assembly).Run(args);
return 0;
