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
    static readonly JsonReaderOptions readerOptions = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    /// <summary>
    /// Writes the text into buffers it keeps, for a store that writes about once a second: the text it
    /// returns stays valid until its next write.
    /// </summary>
    public sealed class Writer
    {
        readonly List<string> keys = new();
        readonly ArrayBufferWriter<byte> buffer = new(4096);
        Utf8JsonWriter? json;

        public ReadOnlyMemory<byte> Write(Dictionary<string, PreferenceValue> values)
        {
            keys.Clear();
            foreach (var key in values.Keys) keys.Add(key);
            keys.Sort(StringComparer.Ordinal);
            buffer.ResetWrittenCount();
            if (json == null) json = new Utf8JsonWriter(buffer, writerOptions);
            else json.Reset(buffer);
            var w = json;
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            Section(w, "ints", keys, values, PreferenceKind.Int);
            Section(w, "floats", keys, values, PreferenceKind.Float);
            Section(w, "strings", keys, values, PreferenceKind.String);
            w.WriteEndObject();
            w.Flush();
            return buffer.WrittenMemory;
        }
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

    /// <summary>
    /// Fills <paramref name="into"/> with every entry that reads correctly and names the ones it had to
    /// leave out in <paramref name="dropped"/>; returns why the text is no preferences file at all, or null.
    /// Never throws: any byte sequence gives either a refusal or the entries that could be read.
    /// </summary>
    public static string? TryRead(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> into, List<string> dropped)
    {
        into.Clear();
        dropped.Clear();
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];   // some editors add one; it means nothing
        if (bytes.IsEmpty) return "the file is empty";
        var reader = new Utf8JsonReader(bytes, readerOptions);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = NameOf(ref reader);
                reader.Read();
                PreferenceKind kind;
                switch (name)
                {
                    case "version":
                        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v))
                        {
                            if (v != Version) return $"version {v} is not one this game reads (it reads {Version})";
                        }
                        else
                        {
                            dropped.Add("\"version\" (not a whole number)");
                            reader.Skip();
                        }
                        continue;
                    case "ints": kind = PreferenceKind.Int; break;
                    case "floats": kind = PreferenceKind.Float; break;
                    case "strings": kind = PreferenceKind.String; break;
                    default:
                        dropped.Add($"unknown section \"{name}\"");
                        reader.Skip();
                        continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    dropped.Add($"section \"{name}\" (not an object)");
                    reader.Skip();
                    continue;
                }
                ReadSection(ref reader, name, kind, into, dropped);
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "the top level is not an object";
            if (reader.Read()) return "text follows the top-level object";
            return null;
        }
        catch (JsonException e)
        {
            into.Clear();
            dropped.Clear();
            return $"broken JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static void ReadSection(ref Utf8JsonReader reader, string section, PreferenceKind kind, Dictionary<string, PreferenceValue> into, List<string> dropped)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool nameOk = TryGetString(ref reader, out string? name);
            name ??= Lossy(ref reader);
            reader.Read();
            var value = nameOk ? ReadValue(ref reader, kind) : null;
            bool brokenText = value == null && reader.TokenType == JsonTokenType.String && !TryGetString(ref reader, out _);
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            if (!nameOk) dropped.Add($"\"{name}\" in \"{section}\" (the name is not valid text)");
            else if (brokenText) dropped.Add($"\"{name}\" in \"{section}\" (not valid text)");
            else if (value == null) dropped.Add($"\"{name}\" in \"{section}\" (not {Describe(kind)})");
            else if (!into.TryAdd(name, value.Value)) dropped.Add($"\"{name}\" in \"{section}\" (appears twice; the first is kept)");
        }
    }

    static string NameOf(ref Utf8JsonReader reader) => TryGetString(ref reader, out var s) ? s! : Lossy(ref reader);

    /// <summary>The token's text, or false where it is not valid UTF-8 or holds a lone surrogate escape.</summary>
    static bool TryGetString(ref Utf8JsonReader reader, out string? text)
    {
        try { text = reader.GetString(); return text != null; }
        catch (InvalidOperationException) { text = null; return false; }
    }

    /// <summary>The raw token with every broken sequence shown as U+FFFD, to name it in a log line.</summary>
    static string Lossy(ref Utf8JsonReader reader)
    {
        var raw = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray();
        return System.Text.Encoding.UTF8.GetString(raw);
    }

    static PreferenceValue? ReadValue(ref Utf8JsonReader reader, PreferenceKind kind)
    {
        switch (kind)
        {
            case PreferenceKind.Int:
                return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) ? PreferenceValue.Of(i) : null;
            case PreferenceKind.String:
                return reader.TokenType == JsonTokenType.String && TryGetString(ref reader, out var s) ? PreferenceValue.Of(s!) : null;
            default:
                if (reader.TokenType == JsonTokenType.Number)
                {
                    // A literal beyond the float range (1e39) would read as infinity: no float wrote it.
                    return float.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? PreferenceValue.Of(f) : null;
                }
                if (reader.TokenType == JsonTokenType.String && TryGetString(ref reader, out var special))
                {
                    return special switch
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
