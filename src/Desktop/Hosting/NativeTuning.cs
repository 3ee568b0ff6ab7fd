using System.Runtime.InteropServices;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// Keeps glibc from handing large blocks back to the system after every free: raylib allocates and frees
/// per draw in places, and without this each frame pays for fresh pages.
/// </summary>
internal static partial class NativeTuning
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(M_MMAP_THRESHOLD, 64 * 1024 * 1024);
            Mallopt(M_TRIM_THRESHOLD, 128 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }
}
