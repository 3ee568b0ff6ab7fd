using System.Runtime;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// The runtime's own record of the methods a start compiled on first use, kept beside the log: the next start
/// compiles them on spare cores ahead of the threads that will call them, so the boot and the first frame wait
/// for fewer compiles. The runtime checks every module of the record against the one loaded and plays back
/// only what still matches, so a record from an older build costs nothing and is written anew.
/// </summary>
static class StartupCompiles
{
    /// <summary>A window's start and a headless one compile different things: each keeps its own record.</summary>
    public static string FileName(bool headless) => headless ? "startup-headless.jit" : "startup-window.jit";

    public static void Begin(string folder, bool headless)
    {
        // A one-file package has no assembly files for the runtime to name in a record (it writes an empty
        // one); its code is compiled ahead in the package anyway.
#pragma warning disable IL3000 // an empty location is exactly the sign of a one-file package here
        if (string.IsNullOrEmpty(typeof(StartupCompiles).Assembly.Location)) return;
#pragma warning restore IL3000
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName(headless));
        }
        // A folder that cannot be written only means this start compiles as it goes.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The start is over once the first frame is shown: the record is written on a worker then, not at exit.</summary>
    public static void End() => ThreadPool.UnsafeQueueUserWorkItem(static _ => ProfileOptimization.StartProfile(null), null);
}
