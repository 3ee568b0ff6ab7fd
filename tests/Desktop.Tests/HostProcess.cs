using System.Diagnostics;
using System.Text;

namespace MosaicCrew.Desktop.Tests;

/// <summary>The real desktop host started as its own process, as a player would start it.</summary>
public sealed class HostProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    readonly StringBuilder errors = new();

    HostProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "MosaicCrew.Desktop.dll");

    /// <summary>Starts the host with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY altogether.</summary>
    public static HostProcess Start(string? display, params string[] args) => StartWith(null, display, args);

    /// <summary>As <see cref="Start"/>, with extra environment variables set for the host.</summary>
    public static HostProcess StartWith(IReadOnlyDictionary<string, string>? environment, string? display, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // Anything raylib writes to its working folder stays out of the source tree.
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(HostDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new HostProcess(Process.Start(psi)!);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string Output { get { lock (output) return output.ToString(); } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(true);
            throw new TimeoutException($"The host did not exit within {timeout.TotalSeconds} s.\n{Output}\n{Errors}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) { try { process.Kill(true); } catch (InvalidOperationException) { } }
        process.Dispose();
    }
}

/// <summary>Real X input through xdotool: what a person's mouse and keyboard would send.</summary>
public static class XInput
{
    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} hung."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr}");
        return stdout.Trim();
    }

    /// <summary>The id of the host's window once it is mapped.</summary>
    public static string WaitForWindow(string display, HostProcess host, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (host.HasExited) throw new InvalidOperationException($"The host exited before its window appeared.\n{host.Output}\n{host.Errors}");
            try
            {
                var ids = Run(display, "search", "--onlyvisible", "--name", "^Mosaic Crew$");
                if (ids.Length > 0) return ids.Split('\n')[0];
            }
            catch (InvalidOperationException) { /* not yet mapped */ }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The host's window did not appear.\n{host.Output}\n{host.Errors}");
    }

    /// <summary>A left click at a point of the window (pixels from its top-left), held about 50 ms like a finger.</summary>
    public static void Click(string display, string window, int x, int y)
    {
        Run(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(60);
        Run(display, "mousedown", "1");
        Thread.Sleep(50);
        Run(display, "mouseup", "1");
    }

    /// <summary>A key held about 50 ms, typed into the window under the pointer (real input, not a sent event).</summary>
    /// <summary>Sends the host a signal by name (INT as Ctrl+C in its terminal, TERM as at logout).</summary>
    public static void Signal(HostProcess host, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {host.Id}") { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public static void Key(string display, string window, string key)
    {
        Run(display, "mousemove", "--window", window, "10", "300");
        Run(display, "keydown", key);
        Thread.Sleep(50);
        Run(display, "keyup", key);
    }
}
