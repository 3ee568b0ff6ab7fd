using System.Diagnostics;
using System.Reflection;

namespace MosaicCrew.Tools;

/// <summary>
/// The program these tools run in, started again as a child process: the balance runs spread over the
/// cores this way (the game keeps one set of managers per process), and the import takes its preview frame.
/// </summary>
public static class HostProgram
{
    /// <summary>The file and leading arguments that start the program again; null when the tools run elsewhere (in tests).</summary>
    public static (string file, string[] prefix)? Command()
    {
        var entry = Assembly.GetEntryAssembly();
        var tools = typeof(HostProgram).Assembly.GetName().Name;
        if (entry == null || !entry.GetReferencedAssemblies().Any(a => a.Name == tools)) return null;
        var process = Environment.ProcessPath;
        if (string.IsNullOrEmpty(process)) return null;
        // Started as "dotnet Program.dll": start it the same way.
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (process, new[] { entry.Location });
        return (process, Array.Empty<string>());
    }

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static ProcessStartInfo? StartInfo(IEnumerable<string> args)
    {
        if (Command() is not var (file, prefix)) return null;
        var info = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in prefix.Concat(args)) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the program with <paramref name="args"/>, its output discarded; its exit code, or -1 when it could not run in time.</summary>
    public static int Run(IEnumerable<string> args, TimeSpan timeout)
    {
        var info = StartInfo(args);
        if (info == null) return -1;
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(info);
            if (p == null) return -1;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(true);
                return -1;
            }
            return p.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return -1;
        }
    }
}
