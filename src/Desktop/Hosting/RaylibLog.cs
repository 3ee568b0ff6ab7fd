using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MosaicCrew.Engine.Diagnostics;
using Raylib_cs;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// raylib's own messages, passed into the game's log. It also stands guard over opening the window: when
/// GLFW gives up (the X server went away after the display check, no usable OpenGL context), raylib carries on
/// into drawing calls without a context and crashes, so the failure is caught here, as raylib reports it,
/// and the run ends with one line and <see cref="WindowFailedCode"/> instead.
/// </summary>
internal static unsafe class RaylibLog
{
    public const int WindowFailedCode = 3;

    static string? glfwError;

    // GLFW's errors that leave no window behind: no platform (display), no API, no such OpenGL version,
    // no pixel format, not initialised. Others (input methods, a monitor query) are harmless.
    static readonly string[] Fatal = { "65537", "65542", "65543", "65545", "65550" };
    static volatile bool opening;

    /// <summary>Set while InitWindow runs: a GLFW failure then ends the run.</summary>
    public static bool Opening { get => opening; set => opening = value; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { message = new string(text); }
        bool fatal = false;
        if (message.StartsWith("GLFW: Error:", StringComparison.Ordinal))
        {
            glfwError = Describe(message);
            foreach (var code in Fatal) fatal |= message.Contains(code, StringComparison.Ordinal);
        }
        if (opening && (fatal || message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)))
        {
            // Nothing of the game is loaded yet, so there is nothing to save: end before raylib goes on.
            Console.Error.WriteLine($"The game window could not be opened ({glfwError ?? message}). " + Display.Advice);
            Console.Error.Flush();
            Environment.Exit(WindowFailedCode);
        }
        Log.Info("raylib: " + message);
    }

    /// <summary>"GLFW: Error: 65550 Description: X11: Failed to open display :1" becomes "X11: Failed to open display :1".</summary>
    internal static string Describe(string message)
    {
        const string marker = "Description: ";
        int at = message.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? message : message[(at + marker.Length)..].Trim();
    }
}
