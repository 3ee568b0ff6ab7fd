namespace MosaicCrew.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public interface ILogListener
{
    void Write(LogLevel level, string message);
}

/// <summary>The one debug log. Listeners decide where lines go (console, file, test capture).</summary>
public static class Log
{
    static readonly List<ILogListener> listeners = new();
    static readonly object gate = new();

    public static void AddListener(ILogListener listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(ILogListener listener) { lock (gate) listeners.Remove(listener); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            for (int i = 0; i < listeners.Count; i++) listeners[i].Write(level, message);
        }
    }
}

public sealed class ConsoleLogListener : ILogListener
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(message);
    }
}

/// <summary>
/// Writes this run's lines to a file. The run before keeps its own file beside it (NAME.previous.log), so
/// the log holds the last two runs and never grows from run to run. A failing disk never stops the game:
/// a write that fails, at any moment and exit included, is dropped.
/// </summary>
public sealed class FileLogListener : ILogListener, IDisposable
{
    TextWriter? writer;

    public FileLogListener(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full)) File.Move(full, PreviousPath(full), overwrite: true);
            writer = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"Log file {path} cannot be opened ({e.Message}); logging to the console only.");
        }
    }

    /// <summary>Lines go to <paramref name="writer"/> (tests hand in one that fails).</summary>
    public FileLogListener(TextWriter writer) => this.writer = writer;

    /// <summary>Where the run before this one keeps its lines: "a/mosaic-crew.log" gives "a/mosaic-crew.previous.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    public void Write(LogLevel level, string message)
    {
        var w = writer;
        if (w == null) return;
        try { w.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level,-7} {message}"); }
        catch (Exception) { Drop(w); } // a full disk or a lost folder: the game goes on, the file stops
    }

    // The last flush at exit may fail the same way.
    public void Dispose() { if (writer is { } w) Drop(w); }

    void Drop(TextWriter w)
    {
        writer = null;
        try { w.Dispose(); } catch (Exception) { }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class LogCapture : ILogListener, IDisposable
{
    readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.AddListener(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;
    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    public bool Contains(string text) { lock (lines) return lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal)); }
    public void Clear() { lock (lines) lines.Clear(); }
    public void Dispose() => Log.RemoveListener(this);
}
