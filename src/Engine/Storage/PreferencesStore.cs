using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Storage;

/// <summary>
/// Int, float and string values by key. The values in memory are the truth; a file-backed store writes
/// them out at most about once a second while they are dirty (the frame calls <see cref="Tick"/>), and at
/// once on <see cref="Save"/> (pause, quit, or a request). The coalesced writes run off the main thread on
/// a snapshot taken on it, so a slow disk never stalls a frame; Save waits for them and writes in place.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>Seconds between coalesced writes.</summary>
    public const double FlushInterval = 1.0;

    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    readonly PreferencesFile? file;
    double lastWriteStart = double.NegativeInfinity;
    Task<string?>? pendingWrite;
    bool writeFailing;

    PreferencesStore(PreferencesFile? file)
    {
        file?.Load(values);
        this.file = file is { Unreadable: false } ? file : null; // an unreadable file is never written over
        FilePath = file?.Path;
        IsDirty = this.file?.NeedsRewrite == true;
    }

    /// <summary>A store that never touches the disk (tests, tools).</summary>
    public static PreferencesStore InMemory() => new(null);

    /// <summary>The store kept in the file at <paramref name="path"/>, read now.</summary>
    public static PreferencesStore Open(string path) => new(new PreferencesFile(path));

    /// <summary>The store of the player's config folder (or profile).</summary>
    public static PreferencesStore Open(UserFolders folders) => Open(Path.Combine(folders.Config, FileName));

    public string? FilePath { get; }

    /// <summary>True when the file exists but could not be read: this run keeps everything in memory only.</summary>
    public bool MemoryOnly => file == null && FilePath != null;

    /// <summary>Changes that are not on disk yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Completed file writes, for tests and diagnostics.</summary>
    public int WriteCount { get; private set; }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string? value) => Put(key, PreferenceValue.Of(WellFormed(value ?? "")));

    public bool HasKey(string key) => values.ContainsKey(Key(key));

    public void DeleteKey(string key)
    {
        if (values.Remove(Key(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    void Put(string key, PreferenceValue value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(values, Key(key), out bool existed);
        if (existed && slot.SameAs(value)) return;
        slot = value;
        IsDirty = true;
    }

    static string Key(string key) => WellFormed(key ?? throw new ArgumentNullException(nameof(key)));

    /// <summary>
    /// Text as the file will hold it: a lone surrogate cannot be written as UTF-8 and becomes U+FFFD here
    /// already, so memory and file agree and two such keys can never collide in the file.
    /// </summary>
    static string WellFormed(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            break;
        }
        if (i == text.Length) return text;
        var chars = text.ToCharArray();
        for (int j = i; j < chars.Length; j++)
        {
            char c = chars[j];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && j + 1 < chars.Length && char.IsLowSurrogate(chars[j + 1])) { j++; continue; }
            chars[j] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>
    /// Called once per frame with a steady clock in seconds: once the last write began at least
    /// <see cref="FlushInterval"/> ago, raises <see cref="Writing"/> and starts a background write if dirty.
    /// </summary>
    public void Tick(double nowSeconds)
    {
        if (pendingWrite != null)
        {
            if (!pendingWrite.IsCompleted) return;
            Finish(pendingWrite.Result);
            pendingWrite = null;
        }
        if (nowSeconds - lastWriteStart < FlushInterval) return;
        Writing?.Invoke();
        if (!IsDirty) return;
        lastWriteStart = nowSeconds;
        if (file == null) { IsDirty = false; return; }
        pendingWrite = WriteInBackground(file, Snapshot());
    }

    /// <summary>
    /// On the main thread, whenever a write is due (a coalesced one, or <see cref="Save"/>): owners of
    /// values that follow the play put theirs in now, so one write holds one moment of it.
    /// </summary>
    public event Action? Writing;

    // Its own method, so the closure is made only for a write, not at every frame's call of Tick.
    static Task<string?> WriteInBackground(PreferencesFile target, ReadOnlyMemory<byte> snapshot) => Task.Run(() => target.Write(snapshot.Span));

    /// <summary>Writes now, on the calling thread, if anything is not on disk yet.</summary>
    public void Save()
    {
        WaitForPendingWrite();
        Writing?.Invoke();
        if (file == null) { IsDirty = false; return; }
        if (!IsDirty) return;
        Finish(file.Write(Snapshot().Span));
    }

    /// <summary>Blocks until a background write in flight has finished.</summary>
    public void WaitForPendingWrite()
    {
        if (pendingWrite == null) return;
        var result = pendingWrite.GetAwaiter().GetResult();
        pendingWrite = null;
        Finish(result);
    }

    // Only one write is ever in flight (the next snapshot waits for it), so one set of buffers serves them all.
    readonly PreferencesFormat.Writer writer = new();

    ReadOnlyMemory<byte> Snapshot()
    {
        IsDirty = false;
        return writer.Write(values);
    }

    void Finish(string? error)
    {
        if (error == null)
        {
            WriteCount++;
            if (writeFailing) Log.Info($"Preferences saved to \"{file!.Path}\" again.");
            writeFailing = false;
            return;
        }
        IsDirty = true; // try again at the next chance; memory still holds everything
        if (writeFailing) return;
        writeFailing = true;
        Log.Error($"Preferences could not be saved to \"{file!.Path}\" ({error}); the game keeps them in memory and retries. Free some disk space or fix the folder's permissions.");
    }

    public void Dispose() => Save();
}
