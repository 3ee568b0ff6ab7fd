namespace MosaicCrew.Desktop.Hosting;

/// <summary>Whether a window can be opened here, and the one line to print when not.</summary>
public static class Display
{
    public const string Advice = "On a server without a screen run it under xvfb-run (for example: xvfb-run -a dotnet run --project src/Desktop), or use --headless --frames N.";

    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "No display to open the game window on (DISPLAY is not set). " + Advice;
        return false;
    }
}
