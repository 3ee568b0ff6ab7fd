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

/// <summary>Appends lines to a file; a failing disk never stops the game.</summary>
public sealed class FileLogListener : ILogListener, IDisposable
{
    readonly StreamWriter? writer;

    public FileLogListener(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} cannot be opened ({e.Message}); logging to the console only.");
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (writer == null) return;
        try { writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {level,-7} {message}"); }
        catch (IOException) { }
    }

    public void Dispose() => writer?.Dispose();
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
