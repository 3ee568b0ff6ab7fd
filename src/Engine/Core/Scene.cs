namespace MosaicCrew.Engine.Core;

/// <summary>Per-scene services (physics world, navigation surface) that live and die with their scene.</summary>
public interface ISceneSystem
{
    /// <summary>One fixed step of game time (1/60 s).</summary>
    void FixedStep(float dt) { }

    /// <summary>The scene is going away; release everything.</summary>
    void Unloaded() { }
}

/// <summary>A loaded scene: its root objects in order and its scene systems.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<ISceneSystem> systems = new();

    internal Scene(Runtime runtime, string name, bool persistent)
    {
        Runtime = runtime;
        Name = name;
        IsPersistent = persistent;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<ISceneSystem> Systems => systems;

    /// <summary>The scene's one system of this type, made on first use.</summary>
    public T GetSystem<T>() where T : class, ISceneSystem, new()
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        var s = new T();
        systems.Add(s);
        return s;
    }

    public T? FindSystem<T>() where T : class, ISceneSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots) if (r.Name == name && r.IsAlive) return r;
        return null;
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void UnloadSystems()
    {
        foreach (var s in systems) s.Unloaded();
        systems.Clear();
    }

    public override string ToString() => Name;
}
