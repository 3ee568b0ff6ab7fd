using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace MosaicCrew.Engine.Storage;

/// <summary>
/// The text of the preferences file: a small JSON object with one section per kind of value, keys in
/// ordinal order so that a file can be read and compared by people. Floats are written in their shortest
/// exact form (NaN and the infinities as strings), so every float reads back bit for bit.
/// </summary>
internal static class PreferencesFormat
{
    public const int Version = 1;

    static readonly JsonWriterOptions writerOptions = new() { Indented = true };
    static readonly JsonDocumentOptions readerOptions = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    public static byte[] Write(Dictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + keys.Count * 32);
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            Section(w, "ints", keys, values, PreferenceKind.Int);
            Section(w, "floats", keys, values, PreferenceKind.Float);
            Section(w, "strings", keys, values, PreferenceKind.String);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    static void Section(Utf8JsonWriter w, string name, List<string> keys, Dictionary<string, PreferenceValue> values, PreferenceKind kind)
    {
        w.WriteStartObject(name);
        Span<char> chars = stackalloc char[32];
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Int: w.WriteNumberValue(v.Int); break;
                case PreferenceKind.String: w.WriteStringValue(v.String); break;
                default:
                    if (!float.IsFinite(v.Float)) { w.WriteStringValue(v.Float.ToString(CultureInfo.InvariantCulture)); break; }
                    v.Float.TryFormat(chars, out int n, "R", CultureInfo.InvariantCulture);
                    w.WriteRawValue(chars[..n]);
                    break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Fills <paramref name="into"/>, or returns why the text is not a preferences file.</summary>
    public static string? TryRead(byte[] bytes, Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes, readerOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v)) return "no \"version\" number";
            if (v != Version) return $"version {v} is not one this game reads (it reads {Version})";
            foreach (var section in root.EnumerateObject())
            {
                var kind = section.Name switch
                {
                    "version" => (PreferenceKind?)null,
                    "ints" => PreferenceKind.Int,
                    "floats" => PreferenceKind.Float,
                    "strings" => PreferenceKind.String,
                    _ => throw new FormatException($"unknown section \"{section.Name}\""),
                };
                if (kind == null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (into.ContainsKey(entry.Name)) return $"key \"{entry.Name}\" appears twice";
                    var value = ReadValue(entry.Value, kind.Value);
                    if (value == null) return $"\"{entry.Name}\" in \"{section.Name}\" is not {Describe(kind.Value)}";
                    into.Add(entry.Name, value.Value);
                }
            }
            return null;
        }
        catch (JsonException e) { into.Clear(); return $"broken JSON: {e.Message}"; }
        catch (FormatException e) { into.Clear(); return e.Message; }
    }

    static PreferenceValue? ReadValue(JsonElement e, PreferenceKind kind)
    {
        switch (kind)
        {
            case PreferenceKind.Int:
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? PreferenceValue.Of(i) : null;
            case PreferenceKind.String:
                return e.ValueKind == JsonValueKind.String ? PreferenceValue.Of(e.GetString()!) : null;
            default:
                if (e.ValueKind == JsonValueKind.Number)
                {
                    return float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? PreferenceValue.Of(f) : null;
                }
                if (e.ValueKind == JsonValueKind.String)
                {
                    return e.GetString() switch
                    {
                        "NaN" => PreferenceValue.Of(float.NaN),
                        "Infinity" => PreferenceValue.Of(float.PositiveInfinity),
                        "-Infinity" => PreferenceValue.Of(float.NegativeInfinity),
                        _ => null,
                    };
                }
                return null;
        }
    }

    static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number",
        PreferenceKind.Float => "a number",
        _ => "a string",
    };
}
