using System.Diagnostics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Services;

namespace MosaicCrew.Engine.Storage;

/// <summary>
/// The game's access to the preferences store of the current runtime. A runtime that was given no store
/// gets an empty in-memory one, so every test starts clean.
/// </summary>
public static class Preferences
{
    static readonly PerRuntime<PreferencesStore> stores = new(PreferencesStore.InMemory);
    static readonly PerRuntime<Hooks> hooks = new(() => new Hooks());

    public static PreferencesStore Current => stores.Get();

    /// <summary>
    /// Makes <paramref name="store"/> the store of <paramref name="runtime"/> and lets the frame drive it:
    /// coalesced writes after each frame, an immediate write after the pause and quit hooks ran.
    /// </summary>
    public static void Attach(Runtime runtime, PreferencesStore store)
    {
        if (hooks.TryGet(runtime, out var old) && old != null) old.Unhook(runtime);
        var h = new Hooks { Store = store };
        h.Hook(runtime);
        hooks.Set(runtime, h);
        stores.Set(runtime, store);
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Writes the store to its file now.</summary>
    public static void Save() => Current.Save();

    sealed class Hooks
    {
        public PreferencesStore? Store;
        Action? frameEnded;
        Action<bool>? pauseChanged;
        Action? quitting;

        public void Hook(Runtime runtime)
        {
            var store = Store!;
            frameEnded = () => store.Tick(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            pauseChanged = paused => { if (paused) store.Save(); };
            quitting = store.Save;
            runtime.FrameEnded += frameEnded;
            runtime.PauseChanged += pauseChanged;
            runtime.Quitting += quitting;
        }

        public void Unhook(Runtime runtime)
        {
            runtime.FrameEnded -= frameEnded;
            runtime.PauseChanged -= pauseChanged;
            runtime.Quitting -= quitting;
        }
    }
}
