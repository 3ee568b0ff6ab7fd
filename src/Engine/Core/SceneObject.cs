/*
 * Holds the scene graph's objects and decides when their components become active. Each object
 * caches activeInHierarchy, worked out by ComputeActive from its own flag, its scene, its destroy
 * mark and its parent's cached value. SetActive, a change of parent, copying and destroying lead
 * to RefreshActive, which passes a change to Lifecycle and then walks down the children. Objects
 * without a scene stay inactive, which keeps hooks away from templates. Destroy only marks and
 * queues; Lifecycle.FlushDestroyed does the removal.
 */
using System.Numerics;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform and components. An object that belongs
/// to no scene is a template: copying it makes live objects; its own components never get hooks.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive. Children read it from their parent, so a parent has to be
    /// updated before its children.
    /// </summary>
    bool activeInHierarchy;

    SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        activeInHierarchy = scene != null;
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsTemplate => Scene == null;
    public bool IsAlive { get; internal set; } = true;
    public bool IsDestroying { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>It and every parent active, in a scene, not being destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>A live object in the active scene (or under <paramref name="parent"/>), at the origin.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var rt = Runtime.Current;
        var scene = parent?.Owner.Scene ?? rt.Scenes.ActiveScene;
        var o = new SceneObject(name, scene);
        if (parent != null)
        {
            // The object meets its parent without a scene and inactive. Create does not set Scene
            // again afterwards, and ComputeActive below gives false while Scene is null.
            o.Scene = null;
            o.activeInHierarchy = false;
            o.Transform.SetParent(parent, false);
        }
        else scene?.AddRoot(o);
        o.activeInHierarchy = o.ComputeActive();
        return o;
    }

    /// <summary>A template: belongs to no scene, never runs hooks, is copied with <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, null);
        if (parent != null)
        {
            if (!parent.Owner.IsTemplate) throw new InvalidOperationException("A template's child must be a template.");
            o.Transform.SetParent(parent, false);
        }
        return o;
    }

    /// <summary>
    /// With no parent, the original's local pose is used as the world pose of the copy.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original) =>
        Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation, null);

    /// <summary>
    /// The original's local pose is kept relative to the new parent, so a template at local (1, 0,
    /// 0) is copied to (1, 0, 0) from that parent, wherever the parent stands.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation, parent, true);

    /// <summary>Copies the hierarchy at the given world pose under <paramref name="parent"/>; hooks of an active copy run before it returns.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Instantiate(original, position, rotation, parent, false);

    static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent, bool localPose)
    {
        var rt = Runtime.Current;
        var scene = parent?.Owner.Scene ?? rt.Scenes.ActiveScene
            ?? throw new InvalidOperationException("No scene is loaded to copy into.");
        var copy = TemplateCopier.Copy(original);
        // Hooks must see the final pose, so the copy stays inactive until it is placed.
        bool wasActive = copy.activeSelf;
        copy.activeSelf = false;
        if (parent != null) copy.Transform.SetParent(parent, false);
        else
        {
            copy.SetSceneRecursive(scene);
            scene.AddRoot(copy);
        }
        // The pose is set after parenting, because a local pose only has meaning under the final
        // parent.
        if (localPose)
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
        }
        else
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        copy.activeSelf = wasActive;
        // Created and Activated run from here, parent before children. A copy whose original was
        // switched off gets no hooks until SetActive(true).
        copy.RefreshActive();
        return copy;
    }

    /// <summary>
    /// Has no scene and so is inactive: adding components to it runs no hooks.
    /// </summary>
    internal static SceneObject CreateDetachedCopy(string name, bool activeSelf) => new(name, null) { activeSelf = activeSelf };

    /// <summary>
    /// Under an inactive parent only the flag changes; the hooks follow once the parent becomes
    /// active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A type that is not a Component fails at the cast, before anything is attached or
        // registered.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runHooks = true)
    {
        c.Attach(this);
        components.Add(c);
        var rt = Runtime.Current;
        // Registered before the hooks, so a search made inside Created already finds the component
        // and its Order is set.
        rt.Registry.Add(c);
        if (runHooks && activeInHierarchy) rt.Lifecycle.Activate(c);
        // Tested again because a hook may have switched the object off; RefreshActive has then
        // already told this component. With runHooks false the component still hears
        // ActiveChanged.
        if (activeInHierarchy) c.ActiveChanged(true);
    }

    /// <summary>Removes at once: its Deactivated and Destroyed hooks run now.</summary>
    public void RemoveComponent(Component c)
    {
        // Taken off the list before Kill, so GetComponent no longer finds it from its own last
        // hooks. A component of another object is ignored.
        if (!components.Remove(c)) return;
        Runtime.Current.Lifecycle.Kill(c, true);
    }

    /// <summary>
    /// Returns the first match in the order added. The IsAlive test matters while an object is
    /// being killed, when dead components are still listed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets GetComponentsInChildren gather a whole
    /// tree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt because they are never active in the hierarchy; without that, a
        // search in one would always return null. An inactive live object ends the search for its
        // whole branch.
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child wins over one directly on the second.
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.Owner.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with this object itself and ignores active state all the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Disables now, removes at the end of the frame; until then it still counts among its parent's children.</summary>
    public void Destroy() => Runtime.Current.Lifecycle.Destroy(this);

    public static void Destroy(SceneObject? o) { if (o != null && o.IsAlive) o.Destroy(); }

    /// <summary>Moves the object (a root, or detached from its parent) into the persistent scene.</summary>
    public void MakePersistent()
    {
        var rt = Runtime.Current;
        // Detached first, since a scene lists only root objects.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        var target = rt.Scenes.PersistentScene;
        if (Scene == target) return;
        Scene?.RemoveRoot(this);
        // Activity is not recomputed: ComputeActive only asks whether there is a scene, not which
        // one.
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene? scene) => SetSceneRecursive(scene);

    /// <summary>
    /// Changes only the Scene references. The root lists are left to the caller, which pairs this
    /// with AddRoot or RemoveRoot.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.Owner.SetSceneRecursive(scene);
    }

    internal void ParentChanged() => RefreshActive();

    bool ComputeActive() =>
        activeSelf && Scene != null && !IsDestroying && (Transform.Parent == null || Transform.Parent.Owner.activeInHierarchy);

    internal void RefreshActive()
    {
        bool now = ComputeActive();
        bool changed = now != activeInHierarchy;
        // Stored before any hook runs, because Lifecycle.Activate tests ActiveInHierarchy and
        // hooks should see the new state.
        activeInHierarchy = now;
        var lc = Runtime.Current.Lifecycle;
        if (changed)
        {
            // Loops by index, as a hook may add components and a foreach would then throw. One
            // added meanwhile was activated at once, so a second Activate does nothing.
            if (now) { for (int i = 0; i < components.Count; i++) lc.Activate(components[i]); }
            else
            {
                // Routines stop before the Deactivated hooks run.
                Runtime.Current.Routines.StopAllOn(this);
                for (int i = 0; i < components.Count; i++) lc.Deactivate(components[i]);
            }
            // A separate loop, so ActiveChanged comes after the hooks of all the object's
            // behaviours.
            for (int i = 0; i < components.Count; i++) components[i].ActiveChanged(now);
        }
        var children = Transform.Children;
        // Children are visited even when this object did not change, and each compares its own old
        // and new state.
        for (int i = 0; i < children.Count; i++) children[i].Owner.RefreshActive();
    }

    internal void MarkInactiveForDestroy()
    {
        // Set before RefreshActive, since this mark is what makes ComputeActive return false. The
        // children go inactive through their parent.
        IsDestroying = true;
        RefreshActive();
        // Marking the children makes a later Destroy on one of them do nothing; KillTree reaches
        // them through this object.
        foreach (var c in Transform.Children) c.Owner.MarkDestroyingRecursive();
    }

    void MarkDestroyingRecursive()
    {
        IsDestroying = true;
        foreach (var c in Transform.Children) c.Owner.MarkDestroyingRecursive();
    }
}
