/*
 * Turns JSON text into typed records and turns bad content into ContentException messages worded
 * for the person who wrote the file. Load runs ReadText, which caps the size and insists on valid
 * UTF-8, then Parse, which runs CheckSyntax over the whole text before the serializer builds the
 * record. Convert enters later, with an element that is already parsed. Reading and writing share
 * one Options object, whose converters set the form of floats, colours, vectors and enums. A
 * JsonException from the serializer or a converter goes to Describe, which walks the failing path
 * over the record type by reflection to say what was expected.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Authoring;

/// <summary>A content file that cannot be used; the message names the file, the field and the fix.</summary>
public sealed class ContentException : Exception
{
    /// <summary>
    /// Takes the finished text: TryLoad passes it on as its error, and the exception that caused it
    /// is not attached, so whatever the reader needs must be in the message.
    /// </summary>
    public ContentException(string message) : base(message) { }
}

/// <summary>
/// Loads designer records from JSON. Keys are the records' field names exactly; colours are "#RRGGBB" or
/// "#RRGGBBAA", vectors are [x, y] or [x, y, z], enums are their names. Unknown keys are errors, so a typo
/// never silently falls back to a default. Fields left out keep the record's own defaults.
/// </summary>
public static class ContentJson
{
    /// <summary>
    /// The serializer locks an options object on first use, so converters and resolvers have to be
    /// added in CreateOptions.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        // Comment and trailing-comma handling must agree with the reader in CheckSyntax. That pass
        // runs first, so a stricter setting there would refuse files that are allowed here.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            WriteIndented = true,
        };
        // Converters in this list are chosen before the built-in ones, so float fields go through
        // the finite check.
        o.Converters.Add(new FiniteFloatJsonConverter());
        o.Converters.Add(new ColorJsonConverter());
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        // Enums must be written by name; a number such as 2 is refused instead of being cast to a
        // value that may have no name.
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        // The records' readers made at compile time; any other type is still read by reflection.
        o.TypeInfoResolverChain.Add(ContentJsonContext.Default);
        // Resolvers are asked in order and the first answer wins. Reflection can answer for
        // ordinary types, so placed first it would leave the compile-time context unused.
        o.TypeInfoResolverChain.Add(new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver());
        return o;
    }

    /// <summary>Far above any record or level file; a link to an endless device stops here.</summary>
    public const int MAX_FILE_BYTES = 4 << 20;

    /// <summary>
    /// The default decoder would replace bad bytes with U+FFFD and carry on; this one throws, so a
    /// file in another encoding is reported.
    /// </summary>
    static readonly System.Text.UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static T Load<T>(string path) where T : class => Parse<T>(ReadText(path), path);

    /// <summary>The file as text: at most <see cref="MAX_FILE_BYTES"/>, valid UTF-8 (a leading byte-order mark is dropped).</summary>
    public static string ReadText(string path)
    {
        byte[] bytes;
        try
        {
            // The catch filter below does not match ContentException, so this message and the size
            // message reach the caller unchanged. File.Exists is also false for a folder.
            if (!File.Exists(path)) throw new ContentException($"{path}: the file is missing. Fix: add it, or point --content at the game's content folder.");
            // A buffer size of 1 turns off the stream's own buffering, as the loop already reads
            // in large blocks straight into the array.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            bytes = new byte[BufferFor(stream, MAX_FILE_BYTES)];
            int length = 0, n;
            while ((n = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += n;
                // A full array must grow before the next read: a read with no room returns 0 and
                // would look like the end of the file. From 65,536 bytes it doubles to 4,194,304,
                // then gains one last byte, just enough to notice a file over the limit.
                if (length == bytes.Length && length <= MAX_FILE_BYTES) Array.Resize(ref bytes, Math.Min(bytes.Length * 2, MAX_FILE_BYTES + 1));
                // One byte past the limit settles it, so an endless source is not read further.
                if (length > MAX_FILE_BYTES) break;
            }
            if (length > MAX_FILE_BYTES) throw new ContentException($"{path}: the file is larger than {MAX_FILE_BYTES >> 20} MB; it cannot be a content file. Fix: replace it with the real file.");
            // Cuts off the unused tail, whose zero bytes would otherwise be decoded as NUL
            // characters.
            Array.Resize(ref bytes, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException($"{path}: cannot read the file ({e.Message}).");
        }
        // GetString keeps a byte-order mark as a character, which the JSON reader would then
        // reject, so its three bytes are skipped here.
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try { return strictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (System.Text.DecoderFallbackException e)
        {
            // The decoder counts from where decoding began, so start is added back to get a
            // position in the whole array; Max guards against a negative index.
            var (line, column) = LineAndColumn(bytes, start + Math.Max(0, e.Index));
            throw new ContentException($"{path} (line {line}, column {column}): the text is not valid UTF-8. Fix: save the file as UTF-8.");
        }
    }

    // A file's own length plus one (so a file that grows is still caught); devices report none.
    static int BufferFor(FileStream stream, int most)
    {
        long known = stream.CanSeek ? stream.Length : 0;
        // A length of 0 counts as unknown, and a length at or above the limit is not reserved up
        // front; both start at 65,536 bytes and grow in the read loop. A 1,000-byte file gets
        // 1,001, so the read after its last byte still has room and returns 0.
        return known > 0 && known < most ? (int)known + 1 : Math.Min(most + 1, 64 * 1024);
    }

    static (int line, int column) LineAndColumn(byte[] bytes, int at)
    {
        int line = 1, column = 1;
        for (int i = 0; i < at && i < bytes.Length; i++)
        {
            // Bytes of the form 10xxxxxx continue a UTF-8 character and add no column, so "é" (C3
            // A9) counts once.
            if (bytes[i] == (byte)'\n') { line++; column = 1; }
            else if ((bytes[i] & 0xC0) != 0x80) column++;
        }
        return (line, column);
    }

    /// <summary>
    /// Reads the whole text once before the records are made from it: a syntax error is named by line and
    /// column, and a key written twice in one object (the second would silently win) is a fault.
    /// </summary>
    static void CheckSyntax(string json, string source)
    {
        // The reader works on UTF-8 and gives token positions as byte offsets, so LineOf needs
        // these same bytes, not the string.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry for each open object or array, innermost on top.
        var keys = new Stack<HashSet<string>?>();
        var path = new List<string>();
        try
        {
            // Reading to the end is itself the syntax check: the reader throws at the first
            // malformed token, even in values this loop ignores.
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    // Each object has its own set, so the same key may appear in siblings or
                    // nested objects. Ordinal comparison keeps "Size" and "size" apart, as Options
                    // does.
                    case JsonTokenType.StartObject: keys.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    // Arrays have no keys, but the null keeps pushes and pops paired.
                    case JsonTokenType.StartArray: keys.Push(null); break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray: keys.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString()!;
                        if (keys.Peek() is { } seen && !seen.Add(name))
                            throw new ContentException($"{source} (line {LineOf(bytes, reader.TokenStartIndex)}): key '{name}' is written twice in one object; only one can count. Fix: keep one of them.");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            // Both numbers start at 0 in the exception. The column counts bytes, so it runs ahead
            // of the visible one after non-ASCII characters.
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            // The reader appends its own " LineNumber:" tail; it is cut because the position is
            // already given in front.
            throw new ContentException($"{source} (line {line}, column {column}): not valid JSON: {FirstSentence(e.Message).Split(" LineNumber:")[0].Trim()} Fix the syntax there (quotes, commas, brackets).");
        }
        catch (InvalidOperationException)
        {
            throw new ContentException($"{source}: a key is not valid text. Fix: save the file as UTF-8 and check its keys.");
        }
    }

    /// <summary>
    /// The long offset is limited to the array's length before the cast to int.
    /// </summary>
    static int LineOf(byte[] bytes, long index) => LineAndColumn(bytes, (int)Math.Min(index, bytes.Length)).line;

    /// <summary>
    /// Only ContentException becomes false with a message; other exceptions still reach the caller.
    /// On success error is empty, on failure record is null.
    /// </summary>
    public static bool TryLoad<T>(string path, out T? record, out string error) where T : class
    {
        try
        {
            record = Load<T>(path);
            error = "";
            return true;
        }
        catch (ContentException e)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="source"/> names the file in messages.</summary>
    public static T Parse<T>(string json, string source) where T : class
    {
        // Must come first: the serializer would accept a repeated key and keep the later value.
        CheckSyntax(json, source);
        try
        {
            // A file holding just the word null is valid JSON and deserializes to null without an
            // exception.
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new ContentException($"{source}: the file holds null; it must hold one {typeof(T).Name} object {{ ... }}.");
        }
        catch (JsonException e)
        {
            throw new ContentException(Describe<T>(e, source));
        }
    }

    /// <summary>Converts an already parsed element (for records nested in files another loader reads).</summary>
    public static T Convert<T>(JsonElement element, string source, string fieldPath) where T : class
    {
        try
        {
            // There is no text at this stage, so CheckSyntax does not run and repeated keys are
            // not looked for.
            return element.Deserialize<T>(Options)
                ?? throw new ContentException($"{source}: field '{fieldPath}' is null; it must be an object {{ ... }}.");
        }
        catch (JsonException e)
        {
            var inner = Describe<T>(e, source);
            // Puts the outer path in front of the inner one: with fieldPath "cannon", "field
            // 'size'" becomes "field 'cannon.size'". This relies on Describe writing "field '"
            // before each path, so change the two together.
            throw new ContentException(inner.Replace("field '", $"field '{fieldPath}.", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Uses the reading options, so the converters' Write methods decide how colours and vectors
    /// appear.
    /// </summary>
    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>
    /// Tries the most specific explanation first: the whole document, an unknown name, a
    /// converter's own words, then the expected kind of value. T must be the type that was being
    /// read, because the path is walked from it.
    /// </summary>
    static string Describe<T>(JsonException e, string source)
    {
        string line = e.LineNumber is long l ? $" (line {l + 1})" : "";
        string path = TrimPath(e.Path);
        if (path.Length == 0)
        {
            // An empty path means the outermost value failed, for example a list where one object
            // belongs. The type pattern always matches and only names the type for the message.
            if (typeof(T) is var t && e.Message.Contains("could not be converted", StringComparison.Ordinal))
                return $"{source}{line}: the file must hold one {t.Name} object {{ ... }}.";
            return $"{source}{line}: not valid JSON: {FirstSentence(e.Message)} Fix the syntax (quotes, commas, brackets).";
        }
        var (found, unknownName, parentType, fieldType) = Resolve(typeof(T), path);
        // When Resolve gives up on a bracket it returns no name, and the failure falls through to
        // the messages below.
        if (!found && unknownName != null && parentType != null)
            return $"{source}{line}: unknown field '{path}'. Fields of {parentType.Name} are: {string.Join(", ", MemberNames(parentType))}.";
        // Messages written by our converters are already worded for designers.
        if (e.InnerException == null && !e.Message.StartsWith("The JSON", StringComparison.Ordinal) && !e.Message.Contains("Path:", StringComparison.Ordinal))
            return $"{source}{line}: field '{path}': {e.Message}";
        string expected = fieldType != null ? KindOf(fieldType) : "a different value";
        return $"{source}{line}: field '{path}' has the wrong kind of value; expected {expected}.";
    }

    /// <summary>
    /// Cuts at the serializer's " Path:" tail, not at a full stop; without that tail the message
    /// comes back whole.
    /// </summary>
    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut >= 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Turns the serializer's path into the form Resolve walks: "$.parts[2].size" becomes
    /// "parts[2].size", and "$['my key'].x" becomes "my key.x". A null path or a bare "$" gives an
    /// empty string, which Describe takes as the whole document.
    /// </summary>
    static string TrimPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        var p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return p.Replace("['", ".", StringComparison.Ordinal).Replace("']", "", StringComparison.Ordinal).TrimStart('.');
    }

    // Walks "a[2].b" over the record types: the type of the field at the end, or the unknown name.
    static (bool found, string? unknownName, Type? parentType, Type? fieldType) Resolve(Type root, string path)
    {
        Type current = root;
        int i = 0;
        while (i < path.Length)
        {
            if (path[i] == '.') { i++; continue; }
            if (path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0) return (false, null, null, null);
                // The index itself is ignored, since all items share one element type. Four-part
                // results without a name mean the path could not be followed, not that a field is
                // unknown.
                var element = ElementType(current);
                if (element == null) return (false, null, null, null);
                current = element;
                i = close + 1;
                continue;
            }
            int end = i;
            while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
            string name = path[i..end];
            var member = MemberType(current, name);
            // Returns the type reached so far as the parent, so the message can list the fields
            // that do exist there.
            if (member == null) return (false, name, current, null);
            current = member;
            i = end;
        }
        return (true, null, null, current);
    }

    static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        // The last type argument is the item of a List<T> and the value of a Dictionary<K, V>. A
        // string is enumerable but not generic, so it is not taken for a list.
        if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t)) return t.GetGenericArguments()[^1];
        return null;
    }

    /// <summary>
    /// Matches names exactly, case included, as Options does; null means that the type has no such
    /// public member.
    /// </summary>
    static Type? MemberType(Type t, string name)
    {
        var f = t.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f != null) return f.FieldType;
        var p = t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        return p?.PropertyType;
    }

    /// <summary>
    /// Lists what a file can set, fields before properties: ignored members, readonly fields and
    /// properties without a setter are left out.
    /// </summary>
    static IEnumerable<string> MemberNames(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() == null && !f.IsInitOnly)
            .Select(f => f.Name)
            .Concat(t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() == null)
                .Select(p => p.Name));

    static string KindOf(Type t)
    {
        // An optional value is described by its inner type, so int? also reads "a whole number".
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)) return "a whole number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text in quotes";
        if (t == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (t == typeof(Vector2)) return "a list of two numbers [x, y]";
        if (t == typeof(Vector3)) return "a list of three numbers [x, y, z]";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t).Select(n => $"\"{n}\""));
        // Recurses into the item type: a Vector2[] gives "a list [ ... ] of a list of two numbers
        // [x, y]".
        if (ElementType(t) is Type e) return $"a list [ ... ] of {KindOf(e)}";
        return $"an object {{ ... }} ({t.Name})";
    }
}

/// <summary>Numbers within the float range: 1e39 would silently read as infinity.</summary>
public sealed class FiniteFloatJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => VectorJson.Finite(ref reader);

    /// <summary>
    /// The writer throws on NaN and infinity, so a record holding either cannot be serialized.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

/// <summary>Colours as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Messages thrown by these converters reach the designer through Describe with the field's
        // path in front. They must not start with "The JSON" or contain "Path:", or Describe
        // replaces them with its general wording.
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\" in quotes.");
        var text = reader.GetString();
        // The leading # is required here, whatever else TryParseHex would accept.
        if (text == null || !text.StartsWith('#') || !Color.TryParseHex(text, out var color))
            throw new JsonException($"\"{text}\" is not a colour; write it as \"#RRGGBB\" or \"#RRGGBBAA\" (hexadecimal, for example \"#FF8800\").");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The span's length tells ReadNumbers how many numbers to demand.
        Span<float> v = stackalloc float[2];
        VectorJson.ReadNumbers(ref reader, v, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// Writes the same [x, y] list that Read accepts, so a saved vector loads again.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorJson.ReadNumbers(ref reader, v, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

static class VectorJson
{
    public static float Finite(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number.");
        float v = reader.GetSingle();
        if (!float.IsFinite(v)) throw new JsonException("the number is beyond what the game can use; write an ordinary number, for example 1.");
        return v;
    }

    /// <summary>
    /// Fills the span from a list of exactly its length and leaves the reader on the closing
    /// bracket, where the serializer expects a converter to stop. The scoped modifier promises that
    /// the span is not kept, which lets callers pass stack memory beside a ref reader.
    /// </summary>
    public static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list of {into.Length} numbers {shape}.");
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Tested before the store, so a third number in [1, 2, 3] for a Vector2 gives this
            // message instead of an index error.
            if (reader.TokenType != JsonTokenType.Number || n >= into.Length)
                throw new JsonException($"expected a list of exactly {into.Length} numbers {shape}.");
            into[n++] = Finite(ref reader);
        }
        // Catches short lists: [1] for a Vector2 ends the loop with n = 1.
        if (n != into.Length) throw new JsonException($"expected a list of exactly {into.Length} numbers {shape}, found {n}.");
    }
}
