using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// Scenes built by registered builder functions. Loading by name replaces every loaded scene except the
/// persistent one, at the end of the frame.
/// </summary>
public sealed class SceneDirector
{
    public const string PersistentSceneName = "Persistent";

    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly Runtime runtime;
    string? pendingLoad;

    internal SceneDirector(Runtime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene(runtime, PersistentSceneName, true);
    }

    public Scene PersistentScene { get; }

    /// <summary>Where objects made without a parent go: the newest loaded scene, else the persistent one.</summary>
    public Scene ActiveScene => loaded.Count > 0 ? loaded[^1] : PersistentScene;

    public IReadOnlyList<Scene> Loaded => loaded;
    public string? PendingLoad => pendingLoad;
    public IEnumerable<string> RegisteredNames => builders.Keys;

    public void Register(string name, Action<Scene> builder)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for the scene at the end of this frame. An unknown name logs one error and keeps the current scene.</summary>
    public bool Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; the current scene keeps running. Registered scenes: {string.Join(", ", builders.Keys)}.");
            return false;
        }
        pendingLoad = name;
        return true;
    }

    /// <summary>Loads at once (start-up and tests); the same as a pending load done now.</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        ApplyPendingLoad();
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        foreach (var scene in loaded.ToArray()) Unload(scene);
        loaded.Clear();
        var fresh = new Scene(runtime, name, false);
        loaded.Add(fresh);
        builders[name](fresh);
        runtime.Lifecycle.FlushDestroyed();
    }

    void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) runtime.Lifecycle.Destroy(root);
        runtime.Lifecycle.FlushDestroyed();
        scene.UnloadSystems();
        scene.IsLoaded = false;
    }

    /// <summary>Every scene the frame visits: persistent first, then the loaded ones in load order.</summary>
    internal void CollectScenes(List<Scene> into)
    {
        into.Clear();
        into.Add(PersistentScene);
        into.AddRange(loaded);
    }
}
