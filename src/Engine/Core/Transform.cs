using System.Numerics;
using System.Runtime.CompilerServices;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily: a change stamps the changed transform alone, and a read compares the newest stamp up
/// the parent chain with the one the cached values were worked out from, so a moving worker costs nothing
/// per part until its parts are read.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    /// <summary>When this transform's own values or its parent last changed, in the order of all changes.</summary>
    long stamp;
    /// <summary>The newest stamp up the chain when the world values were worked out; -1 before that.</summary>
    long worldStamp = -1;
    /// <summary>Watchers on this transform and under it: a change walks down only where one is told.</summary>
    int watchedBelow;
    ITransformWatcher? watcher;
    static long lastStamp;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    // A value written again unchanged marks nothing: a standing crew rewrites its poses every frame.
    public Vector3 LocalPosition { get => localPosition; set { if (value == localPosition) return; localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { if (value == localRotation) return; localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { if (value == localScale) return; localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.Euler(value);
    }

    public Vector3 Position
    {
        get { Clean(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                parent.Clean();
                Matrix4x4.Invert(parent.localToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Clean(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.Euler(value);
    }

    /// <summary>World scale ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Clean(); return worldScale; } }

    public Matrix4x4 LocalToWorld { get { Clean(); return localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Both local values at once, marking the subtree moved once (posed figures set many parts a frame).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (position == localPosition && rotation == localRotation) return;
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    public void LookAt(Vector3 point) => LookAt(point, Axes.Up);

    /// <summary>Turns +z toward the point.</summary>
    public void LookAt(Vector3 point, Vector3 up)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir, up);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(localRotation * Angles.Euler(eulerDegrees));

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Attaches under <paramref name="newParent"/>; keepWorld holds the world pose, otherwise the local values stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }

        if (parent != null)
        {
            parent.children.Remove(this);
            if (watchedBelow > 0) parent.AddWatched(-watchedBelow);
        }
        else Owner.Scene?.RemoveRoot(Owner);

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (watchedBelow > 0) parent.AddWatched(watchedBelow);
            if (parent.Owner.Scene != Owner.Scene) Owner.MoveToScene(parent.Owner.Scene);
        }
        else Owner.Scene?.AddRoot(Owner);

        MarkDirty();
        HierarchyChanged();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Owner.ParentChanged();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-20f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return Owner.Scene?.RootIndexOf(Owner) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { Owner.Scene?.SetRootIndex(Owner, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Owner.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        if (child.watchedBelow > 0) AddWatched(-child.watchedBelow);
    }

    /// <summary>A destroyed object keeps the world values it last worked out; stale ones are worked out again as a root's.</summary>
    internal void ClearParentForDestroy()
    {
        bool known = worldStamp >= 0 && NewestUp() == worldStamp;
        parent = null;
        worldStamp = known ? stamp : -1;
    }

    /// <summary>
    /// Grows whenever this transform or a parent changed since it was last read, so systems that mirror
    /// poses (physics, the frame gatherer) can skip the ones nobody touched. Reading it brings the world
    /// values up to date.
    /// </summary>
    internal long ChangeCount { get { Clean(); return worldStamp; } }

    /// <summary>
    /// Grows whenever this transform's own local values or its parent change, and only then: a carrier's walk
    /// leaves the count of what it carries alone.
    /// </summary>
    public long LocalChangeCount => stamp;

    /// <summary>The world matrix as the last read of <see cref="ChangeCount"/> left it.</summary>
    internal ref readonly Matrix4x4 CleanLocalToWorld => ref localToWorld;

    /// <summary>
    /// Grows on this transform and everything under it when it changes parent, or when a component that
    /// rules what lies under it (a level-of-detail group) comes or goes above, so the renderer knows when to
    /// look again for what rules a part.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        for (int i = 0; i < children.Count; i++) children[i].HierarchyChanged();
    }

    /// <summary>One system mirroring this pose (the physics body), told of every change of it or a parent.</summary>
    internal ITransformWatcher? Watcher
    {
        get => watcher;
        set
        {
            if ((watcher == null) != (value == null))
                for (var t = this; t != null; t = t.parent) t.watchedBelow += value == null ? -1 : 1;
            watcher = value;
        }
    }

    void AddWatched(int n)
    {
        for (var t = this; t != null; t = t.parent) t.watchedBelow += n;
    }

    void MarkDirty()
    {
        // Atomic, so stamps only grow on every thread (tests step runtimes side by side).
        stamp = Interlocked.Increment(ref lastStamp);
        if (watchedBelow > 0) TellWatchers();
    }

    void TellWatchers()
    {
        watcher?.TransformMoved();
        for (int i = 0; i < children.Count; i++)
            if (children[i].watchedBelow > 0) children[i].TellWatchers();
    }

    // Most reads find nothing changed: a walk up the chain without calls says so.
    void Clean()
    {
        if (NewestUp() != worldStamp) Rework();
    }

    /// <summary>The newest stamp on this transform and up its chain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    long NewestUp()
    {
        long s = stamp;
        for (var p = parent; p != null; p = p.parent) if (p.stamp > s) s = p.stamp;
        return s;
    }

    void Rework()
    {
        long s = stamp;
        var p = parent;
        if (p != null)
        {
            p.Clean();
            if (p.worldStamp > s) s = p.worldStamp;
        }
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (p == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            localToWorld = local * p.localToWorld;
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = p.worldRotation * localRotation;
            worldScale = p.worldScale * localScale;
        }
        worldStamp = s;
    }
}
