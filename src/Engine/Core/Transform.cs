using System.Numerics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily: a change marks the subtree dirty, a read cleans the parent chain first.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    bool dirty = true;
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

        if (parent != null) parent.children.Remove(this);
        else Owner.Scene?.RemoveRoot(Owner);

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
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

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);
    internal void ClearParentForDestroy() => parent = null;

    /// <summary>
    /// Grows on every change of this transform or a parent since it was last read, so systems that mirror
    /// poses (physics) can skip the ones nobody touched.
    /// </summary>
    internal int ChangeCount { get; private set; }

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

    /// <summary>One system mirroring this pose (the physics body), told of every change.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    void MarkDirty()
    {
        ChangeCount++;
        Watcher?.TransformMoved();
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Clean()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Clean();
            localToWorld = local * parent.localToWorld;
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = parent.worldRotation * localRotation;
            worldScale = parent.worldScale * localScale;
        }
        dirty = false;
    }
}
