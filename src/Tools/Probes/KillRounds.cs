using System.Diagnostics;
using System.Globalization;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Save;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// The real program playing headless (its soak with a journal) in a child process, killed outright at a
/// random moment, round after round on the same player file: after every kill the file must load as it
/// is, hold one moment of play that the child really went through, and that moment must have been the
/// current one at most <see cref="MAX_AGE_MS"/> before the kill; the next round must start from exactly it.
/// </summary>
public sealed class KillRounds
{
    /// <summary>How stale the file may be at a kill: the store writes at most once a second, plus a write's own time.</summary>
    public const long MAX_AGE_MS = 1500;

    public required string programDll;
    public required string folder;
    public int rounds = 50;
    public int seed = 1;
    public int minPlayMs = 300;
    public int maxPlayMs = 4000;
    public string? contentDir;
    public TextWriter? output;

    public readonly List<string> failures = new();
    public long maxAgeMs;
    public int roundsRun;
    public readonly HashSet<string> levelsSeen = new();

    public bool Run()
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var prefs = Path.Combine(folder, PreferencesStore.FileName);
        string? lastMoment = null;
        for (int round = 1; round <= rounds; round++)
        {
            var journalPath = Path.Combine(folder, $"journal-{round}.txt");
            var errors = new System.Text.StringBuilder();
            using (var child = Start(journalPath, seed * 1000 + round, errors))
            {
                var started = Stopwatch.StartNew();
                while (!child.HasExited && SafeRead(journalPath).Count == 0 && started.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
                if (child.HasExited || SafeRead(journalPath).Count == 0)
                {
                    if (!child.HasExited) child.Kill(true);
                    child.WaitForExit();
                    failures.Add($"round {round}: the game did not start (exit {child.ExitCode}): {errors.ToString().Trim()}");
                    break;
                }
                Thread.Sleep(random.Next(minPlayMs, maxPlayMs));
                long killedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                child.Kill(true);
                child.WaitForExit();
                Check(round, prefs, journalPath, killedAt, ref lastMoment);
            }
            roundsRun++;
            File.Delete(journalPath);
        }
        output?.WriteLine(string.Format(CultureInfo.InvariantCulture, "kill rounds: {0}, failures: {1}, oldest file at a kill: {2} ms, levels: {3}",
            roundsRun, failures.Count, maxAgeMs, string.Join(", ", levelsSeen)));
        foreach (var f in failures.Take(20)) output?.WriteLine("  " + f);
        return failures.Count == 0;
    }

    void Check(int round, string prefs, string journalPath, long killedAt, ref string? lastMoment)
    {
        var journal = SafeRead(journalPath);
        if (lastMoment != null && journal.Count > 0 && journal[0].moment != lastMoment && !FreshStart(lastMoment, journal[0].moment))
            failures.Add($"round {round}: the start did not restore what the file held: {Differ(lastMoment, journal[0].moment)}");
        using var log = new LogCapture();
        PreferencesStore store;
        try { store = PreferencesStore.Open(prefs); }
        catch (Exception e)
        {
            failures.Add($"round {round}: the file does not load: {e.Message}");
            return;
        }
        using (store)
        {
            foreach (var (level, message) in log.Lines)
                if (level != LogLevel.Info) failures.Add($"round {round}: loading the file said: {message}");
            if (Directory.GetFiles(folder, PreferencesStore.FileName + ".corrupt-*").Length > 0)
                failures.Add($"round {round}: the file was moved aside as unreadable");
            var moment = SaveJournal.Moment(store);
            lastMoment = moment;
            var current = store.GetString(Gameplay.ScenesManager.SAVE_CURRENT_LEVEL, "");
            if (current.Length > 0) levelsSeen.Add(current);
            int at = journal.FindLastIndex(e => e.moment == moment);
            if (at < 0)
            {
                if (round > 1 || journal.Count > 0)
                    failures.Add($"round {round}: the file holds no moment the game went through: {moment}");
                return;
            }
            long age = at + 1 < journal.Count ? Math.Max(0, killedAt - journal[at + 1].ms) : 0;
            maxAgeMs = Math.Max(maxAgeMs, age);
            if (age > MAX_AGE_MS) failures.Add($"round {round}: the file was {age} ms old at the kill ({journal.Count - 1 - at} moments behind)");
        }
        // Closing the store above wrote nothing: it was read and not changed.
    }

    // A kill between a level's switch and its first save leaves a file with the level and no progress for
    // it: the next start plays that level afresh, which is all such a file can restore.
    static bool FreshStart(string file, string start)
    {
        var level = new HashSet<string> { SaveManager.SAVE_NAME, SaveManager.SAVE_BOUGHT + "Worker", SaveManager.SAVE_MERGES };
        var pf = file.Split(';');
        var ps = start.Split(';');
        if (pf.Length != ps.Length || !pf.Contains(SaveManager.SAVE_NAME + "=-")) return false;
        for (int i = 0; i < pf.Length; i++)
            if (pf[i] != ps[i] && !level.Contains(pf[i].Split('=')[0])) return false;
        return true;
    }

    static string Differ(string a, string b)
    {
        var pa = a.Split(';');
        var pb = b.Split(';');
        var d = new List<string>();
        for (int i = 0; i < Math.Min(pa.Length, pb.Length); i++)
            if (pa[i] != pb[i]) d.Add($"{pa[i]} became {pb[i]}");
        return string.Join("; ", d);
    }

    static List<(long ms, string moment)> SafeRead(string path)
    {
        try { return File.Exists(path) ? SaveJournal.Read(path) : new(); }
        catch (IOException) { return new(); }
    }

    Process Start(string journalPath, int childSeed, System.Text.StringBuilder errors)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { programDll, "soak", "--profile", folder, "--frames", "1000000000", "--seed", childSeed.ToString(CultureInfo.InvariantCulture), "--journal", journalPath })
            psi.ArgumentList.Add(a);
        if (contentDir != null) { psi.ArgumentList.Add("--content"); psi.ArgumentList.Add(contentDir); }
        var p = Process.Start(psi)!;
        // Drained, so a chatty child never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
