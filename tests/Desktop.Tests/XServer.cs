using System.Diagnostics;

namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// A private Xvfb for the end-to-end tests, started once. Without Xvfb the window tests are skipped with
/// the reason, except under CI, where they must run and so fail loudly.
/// </summary>
public static class XServer
{
    static readonly Lazy<string?> display = new(Start);
    static string? failure;

    public static bool Installed => Which("Xvfb") != null && Which("xdotool") != null;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        Installed || Environment.GetEnvironmentVariable("CI") is { Length: > 0 }
            ? null
            : "Xvfb and xdotool are not installed (apt-get install xvfb xdotool); the window tests need them.";

    public static string Display => display.Value ?? throw new InvalidOperationException(failure ?? "Xvfb did not start.");

    static string? Start()
    {
        var xvfb = Which("Xvfb");
        if (xvfb == null) { failure = "Xvfb is not installed: apt-get install xvfb xdotool."; return null; }
        // -noreset: a server that resets when its last client leaves refuses the next host for a moment.
        // A display number of our own, away from the low ones that desktops and other runs take.
        int first = 200 + Environment.ProcessId % 600;
        for (int n = first; n < first + 20; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            var errors = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var end = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < end && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            // The socket appears a moment before the server answers on it.
            while (DateTime.UtcNow < end && !p.HasExited && !Answers($":{n}")) Thread.Sleep(50);
            // Another run may have taken the number a moment earlier: the lock file names the server's owner.
            if (!p.HasExited && Answers($":{n}") && LockOwner(n) == p.Id)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { p.Kill(); } catch (InvalidOperationException) { } };
                return $":{n}";
            }
            try { p.Kill(); } catch (InvalidOperationException) { }
            lock (errors) failure = $"Xvfb did not start on :{n}: {errors}";
        }
        return null;
    }

    static int LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1; }
        catch (IOException) { return -1; }
    }

    static bool Answers(string display)
    {
        var psi = new ProcessStartInfo("xdotool", "getdisplaygeometry") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var probe = Process.Start(psi)!;
        probe.StandardOutput.ReadToEnd();
        probe.StandardError.ReadToEnd();
        return probe.WaitForExit(5000) && probe.ExitCode == 0;
    }

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that needs a real window; skipped with the reason where no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.SkipReason is string reason) Skip = reason;
    }
}

/// <summary>A table of cases that need a real window; skipped with the reason where no X server can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XServer.SkipReason is string reason) Skip = reason;
    }
}
