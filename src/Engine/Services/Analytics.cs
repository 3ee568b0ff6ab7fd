/*
 * Collects named events with their parameters and keeps them in order for the life of the
 * analytics object. Report builds the event, adds it to the list, describes it to the journal if
 * there is one, and then appends it to the file if a folder was given. Memory comes first, so an
 * event stays readable through Events even when the disk write fails.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Services;

/// <summary>One analytics event with its parameters in the order given.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(DateTime timeUtc, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        TimeUtc = timeUtc;
        Name = name;
        Parameters = parameters;
    }

    public DateTime TimeUtc { get; }
    public string Name { get; }
    public IReadOnlyList<KeyValuePair<string, object?>> Parameters { get; }

    /// <summary>
    /// Searches in order, so the first of two equal keys wins. A missing key and a key holding null
    /// both give null; Has tells them apart.
    /// </summary>
    public object? this[string key]
    {
        get
        {
            foreach (var p in Parameters) if (p.Key == key) return p.Value;
            return null;
        }
    }

    public bool Has(string key)
    {
        foreach (var p in Parameters) if (p.Key == key) return true;
        return false;
    }
}

public interface IAnalytics
{
    /// <summary>Reports one event. Parameter values are strings, numbers or bools.</summary>
    void Report(string eventName, params KeyValuePair<string, object?>[] parameters);

    IReadOnlyList<AnalyticsEvent> Events { get; }
}

/// <summary>
/// Keeps every event in memory and, given a folder, appends each as one JSON line to a file there, so a
/// designer can read what a play session reported. A failing disk costs the file, never the game.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly List<AnalyticsEvent> events = new();
    readonly ServiceJournal? journal;
    /// <summary>
    /// Made once per instance and written on each line, so lines from different runs in the same
    /// appended file can be told apart.
    /// </summary>
    readonly string session = Guid.NewGuid().ToString("N");
    bool fileFailed;

    public LocalAnalytics(string? folder = null, ServiceJournal? journal = null)
    {
        FilePath = folder == null ? null : Path.Combine(Path.GetFullPath(folder), FileName);
        this.journal = journal;
    }

    public string? FilePath { get; }
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Report(string eventName, params KeyValuePair<string, object?>[] parameters)
    {
        // The array is copied, so a caller that reuses its own array does not change an event
        // already recorded.
        var e = new AnalyticsEvent(DateTime.UtcNow, eventName, parameters.ToArray());
        events.Add(e);
        journal?.Record("Analytics", eventName, Describe(e));
        Append(e);
    }

    static string Describe(AnalyticsEvent e)
    {
        var sb = new StringBuilder();
        foreach (var p in e.Parameters)
        {
            if (sb.Length > 0) sb.Append(", ");
            // The invariant culture keeps 1.5 as "1.5" on machines that use a decimal comma.
            sb.Append(p.Key).Append('=').Append(Convert.ToString(p.Value, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    void Append(AnalyticsEvent e)
    {
        if (FilePath == null || fileFailed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Opened and closed for each event, so no handle stays open between reports; other
            // programs may read the file meanwhile.
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            // The inner block disposes the writer first, which flushes its JSON to the stream;
            // otherwise the newline below would land ahead of the object.
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("time", e.TimeUtc.ToString("O", CultureInfo.InvariantCulture));
                w.WriteString("session", session);
                w.WriteString("event", e.Name);
                w.WriteStartObject("parameters");
                foreach (var p in e.Parameters) WriteValue(w, p.Key, p.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            stream.WriteByte((byte)'\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Stops further attempts for this instance, so the warning appears once rather than at
            // each event.
            fileFailed = true;
            Log.Warning($"Analytics file \"{FilePath}\" cannot be written ({ex.Message}); events are kept in memory only for this run.");
        }
    }

    static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            // The JSON writer throws on NaN and infinity, and Append does not catch that exception
            // type; such values fall to the default case and become text such as "NaN".
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            // Also takes number types not listed above: a decimal 2.5 is written as the string
            // "2.5".
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
