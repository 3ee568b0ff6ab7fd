using System.Runtime.InteropServices;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GL driver's rasteriser (glFlush). A software driver sets up and
/// sorts triangles on this thread and fills pixels on its own threads only once the picture is handed over,
/// so without this its threads wait for the whole world and this thread then waits for them; handed over
/// part way through, they fill the first part while this thread sets up the rest.
/// </summary>
internal static partial class RasteriserHandOff
{
    /// <summary>
    /// One hand-over per this many opaque copies, at even shares of them: each costs this thread a little, and
    /// while the rasteriser's threads fill pixels they take cores from it, so on a small board it did not pay
    /// and on a large one once halfway paid best.
    /// </summary>
    public const int INSTANCES_PER_PART = 4000;

    /// <summary>How many parts a world of <paramref name="copies"/> is handed over in.</summary>
    public static int Parts(int copies) => 1 + copies / INSTANCES_PER_PART;

    static bool unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    public static void Now()
    {
        if (unavailable) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}
