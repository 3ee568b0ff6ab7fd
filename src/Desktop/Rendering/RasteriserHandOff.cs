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
    /// <summary>Copies drawn between hand-overs: each costs this thread a little, so only a big world gets them.</summary>
    public const int EVERY_INSTANCES = 4000;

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
