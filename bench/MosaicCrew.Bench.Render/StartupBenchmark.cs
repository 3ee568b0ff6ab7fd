/*
 * Starts the desktop host as a child process for one frame and waits for it to exit, so the
 * benchmark's own time covers the whole run. The host's reported first-frame time is parsed from
 * its output and gathered in a static list. Cleanup prints the median and worst of that list.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace MosaicCrew.Bench.Render;

/// <summary>
/// Start-up of the real host, measured from the process start to its first frame on screen (the host's
/// own "First frame after N ms" line), and the whole run of one frame including shutdown.
/// </summary>
[InProcess]
[WarmupCount(1)]
[IterationCount(8)]
[InvocationCount(1)]
public class StartupBenchmark
{
    /// <summary>
    /// Warm-up launches add their figures too, so the count can exceed the measured iterations.
    /// </summary>
    static readonly List<double> firstFrames = new();
    string profile = null!;

    /// <summary>
    /// One profile directory serves all launches of the case, so later starts may find what earlier
    /// ones left there.
    /// </summary>
    [GlobalSetup]
    public void Setup() => profile = Directory.CreateTempSubdirectory("mosaic-crew-start-").FullName;

    [Benchmark]
    public void StartToFirstFrameAndExit()
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MosaicCrew.Desktop.dll"));
        foreach (var a in new[] { "--frames", "1", "--profile", profile }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"The host failed to start: exit {p.ExitCode}\n{output}");
        // A line beginning "First frame after 412 ms" adds 412; output without such a line adds
        // nothing and raises no error.
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("First frame after ", StringComparison.Ordinal) &&
                double.TryParse(line["First frame after ".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out var ms))
                lock (firstFrames) firstFrames.Add(ms);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(profile, true); } catch (IOException) { }
        lock (firstFrames)
            if (firstFrames.Count > 0)
                Console.WriteLine($"// Host-reported start-up to first frame: median {firstFrames.OrderBy(x => x).ElementAt(firstFrames.Count / 2):0} ms, worst {firstFrames.Max():0} ms over {firstFrames.Count} starts.");
    }
}
