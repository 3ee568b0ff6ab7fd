using System.Runtime.InteropServices;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened here, and the one line to print when not. Raylib cannot recover from
/// a display that fails to open (it crashes), so on X11 the display is tried here first.
/// </summary>
public static partial class Display
{
    public const string Advice = "On a server without a screen run it under xvfb-run (for example: xvfb-run -a dotnet run --project src/Desktop), or use --headless --frames N.";

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "No display to open the game window on (DISPLAY is not set). " + Advice;
            return false;
        }
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                reason = $"The display {name} cannot be opened (no X server answers there). " + Advice;
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "The X11 client library (libX11.so.6) is missing: install it (apt-get install libx11-6 libgl1), or use --headless --frames N.";
            return false;
        }
    }
}
