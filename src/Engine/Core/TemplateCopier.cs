using System.Reflection;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// Deep copy of a hierarchy. Every component is made by its constructor (so owned runtime state starts
/// fresh) and gets every copyable field of the original; references into the copied hierarchy are
/// remapped to the copies, references outside it (records, other templates, assets) stay shared, and
/// lists and arrays get containers of their own.
/// </summary>
internal static class TemplateCopier
{
    internal sealed class Map
    {
        public readonly Dictionary<object, object> pairs = new(ReferenceEqualityComparer.Instance);

        public object? Remap(object? value)
        {
            if (value == null) return null;
            return pairs.TryGetValue(value, out var mapped) ? mapped : value;
        }

        public T? RemapTyped<T>(T? value) where T : class => value == null ? null : (T)Remap(value)!;

        public T[]? RemapArray<T>(T[]? source)
        {
            if (source == null) return null;
            var copy = new T[source.Length];
            for (int i = 0; i < source.Length; i++) copy[i] = (T)Remap(source[i])!;
            return copy;
        }

        public List<T>? RemapList<T>(List<T>? source)
        {
            if (source == null) return null;
            var copy = new List<T>(source.Count);
            for (int i = 0; i < source.Count; i++) copy.Add((T)Remap(source[i])!);
            return copy;
        }

        public T[]? CloneArray<T>(T[]? source) => source == null ? null : (T[])source.Clone();
        public List<T>? CloneList<T>(List<T>? source) => source == null ? null : new List<T>(source);
    }

    static readonly Dictionary<Type, ComponentCopier> copiers = new();
    static readonly object gate = new();

    public static SceneObject Copy(SceneObject original)
    {
        // The scratch map and list are reused (a copy made from a Copied hook gets fresh ones), so copying
        // thousands of objects for a level does not feed the collector while the level is built.
        var map = spareMap ?? new Map();
        var pending = sparePending ?? new List<(Component src, Component dst)>();
        spareMap = null;
        sparePending = null;
        try
        {
            var root = CopyTree(original, null, map, pending);
            foreach (var (src, dst) in pending)
                For(src.GetType()).CopyFields(src, dst, map);
            foreach (var (_, dst) in pending) dst.Copied();
            return root;
        }
        finally
        {
            map.pairs.Clear();
            pending.Clear();
            spareMap = map;
            sparePending = pending;
        }
    }

    [ThreadStatic] static Map? spareMap;
    [ThreadStatic] static List<(Component src, Component dst)>? sparePending;

    static SceneObject CopyTree(SceneObject src, Transform? parent, Map map, List<(Component, Component)> pending)
    {
        var dst = SceneObject.CreateDetachedCopy(src.Name, src.ActiveSelf);
        map.pairs[src] = dst;
        map.pairs[src.Transform] = dst.Transform;
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (!c.IsAlive) continue;
            var copy = For(c.GetType()).Create();
            map.pairs[c] = copy;
            pending.Add((c, copy));
            dst.AddComponentInstance(copy, runHooks: false);
        }
        foreach (var child in src.Transform.Children)
            if (child.Owner.IsAlive) CopyTree(child.Owner, dst.Transform, map, pending);
        return dst;
    }

    static ComponentCopier For(Type t)
    {
        lock (gate)
        {
            if (copiers.TryGetValue(t, out var c)) return c;
            c = new ComponentCopier(t);
            copiers[t] = c;
            return c;
        }
    }

    /// <summary>The fields a copy of the type takes from its original.</summary>
    internal static IEnumerable<FieldInfo> CopiedFields(Type t) => For(t).Fields;

    /// <summary>Copies the fields the way a type's first copies do (no compiled routine), for tests that hold both ways to the same result.</summary>
    internal static void CopyFieldsUncompiled(Component src, Component dst, Map map) => For(src.GetType()).CopyByReflection(src, dst, map);

    /// <summary>Copies the fields with the type's compiled routine, compiling it on this thread if it is not there yet.</summary>
    internal static void CopyFieldsCompiled(Component src, Component dst, Map map) => For(src.GetType()).CompiledNow()(src, dst, map);
}
