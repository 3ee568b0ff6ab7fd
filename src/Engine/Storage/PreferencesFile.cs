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

    /// <summary>
    /// Reads the file into <paramref name="into"/>. A missing file is an empty store. A file that cannot
    /// be read is moved aside with a timestamp and one log line names both files; the store starts empty.
    /// </summary>
    public void Load(Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        TryDelete(TempPath); // left by a crash mid-write; never the authority
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file \"{Path}\" cannot be opened ({e.Message}); the game starts from default settings and keeps trying to save there. Check the folder's permissions.");
            return;
        }
        var problem = PreferencesFormat.TryRead(bytes, into);
        if (problem == null) return;
        into.Clear();
        MoveAside(problem);
    }

    void MoveAside(string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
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

    /// <summary>Replaces the file with <paramref name="bytes"/>; returns why it failed, or null.</summary>
    public string? Write(byte[] bytes)
    {
        lock (writeGate)
        {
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
