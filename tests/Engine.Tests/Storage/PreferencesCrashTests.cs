/*
 * Runs a writer program through dotnet once per round, kills it after a short random wait, then
 * opens the file it left and has Generation.Check judge the contents. The generation found is
 * carried into the next round, which must find a higher one. After the last round the log and the
 * folder must show no trace of damage.
 */
using System.Diagnostics;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Engine.Tests.Storage;

/// <summary>
/// Kills a child process that saves the store in a loop, at random moments, and reads the file after
/// every kill: it must always hold one complete generation, never an older one than before.
/// </summary>
public sealed class PreferencesCrashTests : IDisposable
{
    const int Kills = 50;
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_kill_at_any_moment_leaves_the_old_or_the_new_complete_file()
    {
        var file = Path.Combine(folder.Path, PreferencesStore.FileName);
        var child = Path.Combine(AppContext.BaseDirectory, "MosaicCrew.PreferencesWriter.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var random = new Random(20261223);
        int seen = 0;
        using var log = new LogCapture();

        for (int round = 0; round < Kills; round++)
        {
            var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(child);
            info.ArgumentList.Add(file);
            using var process = Process.Start(info)!;
            // Blocks until the child reports that it is running. If it exits early ReadLine
            // returns null and the test fails here.
            Assert.Equal("writing", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 25));
            process.Kill();
            process.WaitForExit();

            var store = PreferencesStore.Open(file);
            var problem = Generation.Check(store, out int generation);
            Assert.True(problem == null, $"round {round}: {problem}");
            // Strictly higher, so a new save must have landed before the kill even when the wait
            // was 0 milliseconds.
            Assert.True(generation > seen, $"round {round}: generation {generation} after {seen}");
            seen = generation;
        }
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Preferences"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }
}
