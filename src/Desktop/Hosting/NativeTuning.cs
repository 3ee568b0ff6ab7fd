using System.Runtime.InteropServices;

namespace MosaicCrew.Desktop.Hosting;

/// <summary>
/// Settings of the C library for the native code: glibc keeps large blocks instead of handing them back to the
/// system after every free (raylib allocates and frees per draw in places, and without this each frame pays for
/// fresh pages), and the window opens under the plain character locale.
/// </summary>
internal static partial class NativeTuning
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;

    const string CharacterLocale = "LC_CTYPE";

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    // The C library's own environment, which the window's native libraries read (the runtime keeps a copy of its
    // own, made at start).
    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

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

    /// <summary>
    /// Runs <paramref name="open"/> (the window's opening) with the plain "C" character locale in the C library's
    /// environment. The window library takes the character locale from there as it starts, and under a UTF-8
    /// one the X input method then reads that locale's whole compose table, twice (about 30 ms of every start);
    /// only typed text needs it, and the game reads keys, never text. A player's LC_ALL is left alone; the
    /// environment is as it was once the window is open.
    /// </summary>
    public static void OpenUnderPlainCharacters(Action open)
    {
        bool switched = false;
        string? own = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (Named("LC_ALL") == null)
                {
                    own = Named(CharacterLocale);
                    switched = SetEnv(CharacterLocale, "C", 1) == 0;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { open(); }
        finally
        {
            if (switched)
            {
                if (own != null) SetEnv(CharacterLocale, own, 1);
                else UnsetEnv(CharacterLocale);
            }
        }
    }

    /// <summary>A variable of the C library's environment; null when unset or empty, or where it cannot be asked.</summary>
    internal static string? Named(string variable)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringUTF8(GetEnv(variable)) is { Length: > 0 } value ? value : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
