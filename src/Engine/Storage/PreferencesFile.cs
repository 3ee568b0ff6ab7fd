using System.Globalization;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Storage;

/// <summary>
/// The one file behind a store. Writes go to a temporary file in the same folder, are flushed to the
/// disk, then renamed over the old file, so a crash at any moment leaves either the old or the new
/// complete file and never a half-written one.
/// </summary>
internal sealed class PreferencesFile
{
    readonly object writeGate = new();

    public PreferencesFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        TempPath = Path + ".tmp";
    }

    public string Path { get; }
    public string TempPath { get; }

    /// <summary>Larger than any file the game writes; a link to an endless device stops here.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>
    /// True when the file exists but could not be read: it may hold the player's only copy, so this run
    /// never writes over it and keeps its settings in memory.
    /// </summary>
    public bool Unreadable { get; private set; }

    /// <summary>True when entries were left out: the file is written clean at the next chance, so the copy is made once.</summary>
    public bool NeedsRewrite { get; private set; }

    /// <summary>
    /// Reads the file into <paramref name="into"/>. A missing file is an empty store. A file that is no
    /// preferences file is moved aside with a timestamp; one with some bad entries keeps the rest and a
    /// copy of itself; either way one log line names the files and what was left out.
    /// </summary>
    public void Load(Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        TryDelete(TempPath); // left by a crash mid-write; never the authority
        byte[]? bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = ReadBounded(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Unreadable = true;
            Log.Error($"Preferences file \"{Path}\" exists but cannot be read ({e.Message}); the game runs with default settings kept in memory and will not write over it. Close the program holding it or fix its permissions, then start again.");
            return;
        }
        var dropped = new List<string>();
        var problem = bytes == null ? $"it is larger than {MaxBytes >> 20} MB" : PreferencesFormat.TryRead(bytes, into, dropped);
        if (problem != null)
        {
            into.Clear();
            MoveAside(problem);
        }
        else if (dropped.Count > 0)
        {
            KeepCopy(dropped, into.Count);
            NeedsRewrite = true;
        }
    }

    /// <summary>The file's bytes, or null when it is longer than <see cref="MaxBytes"/>.</summary>
    static byte[]? ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var buffer = new byte[stream.CanSeek && stream.Length is > 0 and <= MaxBytes ? stream.Length + 1 : 64 * 1024];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > MaxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxBytes + 1L));
            }
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        if (length > MaxBytes) return null;
        Array.Resize(ref buffer, length);
        return buffer;
    }

    string AsidePath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        return aside;
    }

    void MoveAside(string problem)
    {
        var aside = AsidePath();
        try
        {
            File.Move(Path, aside);
            Log.Error($"Preferences file \"{Path}\" could not be read ({problem}); it was moved to \"{aside}\" and the game starts from default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file \"{Path}\" could not be read ({problem}) and could not be moved to \"{aside}\" ({e.Message}); the game starts from default settings and will replace it on the next save.");
        }
    }

    void KeepCopy(List<string> dropped, int kept)
    {
        var aside = AsidePath();
        var what = string.Join(", ", dropped);
        try
        {
            File.Copy(Path, aside);
            Log.Error($"Preferences file \"{Path}\": left out {what}; the other {kept} entries are kept, and the file as it was is copied to \"{aside}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file \"{Path}\": left out {what}; the other {kept} entries are kept (a copy to \"{aside}\" failed: {e.Message}).");
        }
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>; returns why it failed, or null.</summary>
    public string? Write(ReadOnlySpan<byte> bytes)
    {
        lock (writeGate)
        {
            if (Unreadable) return "it could not be read at start, so it is not written over";
            try
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(TempPath, Path, overwrite: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(TempPath);
                return e.Message;
            }
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
