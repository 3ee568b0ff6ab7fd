using System.Collections;
using System.Linq.Expressions;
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

    sealed class TypeCopier
    {
        public required Func<Component> Create;
        public required Action<Component, Component, Map> CopyFields;
    }

    static readonly Dictionary<Type, TypeCopier> copiers = new();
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

    static TypeCopier For(Type t)
    {
        lock (gate)
        {
            if (copiers.TryGetValue(t, out var c)) return c;
            c = Build(t);
            copiers[t] = c;
            return c;
        }
    }

    static bool IsSceneRef(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform);

    static bool MayHoldSceneRef(Type t) =>
        t == typeof(object) || t.IsInterface || (t.IsAbstract && !t.IsSealed && t.IsAssignableFrom(typeof(Component)));

    static TypeCopier Build(Type t)
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied.");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var srcP = Expression.Parameter(typeof(Component), "src");
        var dstP = Expression.Parameter(typeof(Component), "dst");
        var mapP = Expression.Parameter(typeof(Map), "map");
        var src = Expression.Variable(t, "s");
        var dst = Expression.Variable(t, "d");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcP, t)),
            Expression.Assign(dst, Expression.Convert(dstP, t)),
        };

        for (var type = t; type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!ShouldCopy(f)) continue;
                var from = Expression.Field(src, f);
                var to = Expression.Field(dst, f);
                body.Add(Expression.Assign(to, ValueFor(f.FieldType, from, mapP)));
            }
        }
        var copy = Expression.Lambda<Action<Component, Component, Map>>(Expression.Block(new[] { src, dst }, body), srcP, dstP, mapP).Compile();
        return new TypeCopier { Create = create, CopyFields = copy };
    }

    static bool ShouldCopy(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(RuntimeStateAttribute), true)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        // Engine bookkeeping of behaviours is reset by construction.
        if (f.DeclaringType == typeof(Behaviour) && f.Name != "enabled") return false;
        return true;
    }

    static Expression ValueFor(Type ft, Expression from, ParameterExpression map)
    {
        if (IsSceneRef(ft))
            return Expression.Call(map, nameof(Map.RemapTyped), new[] { ft }, from);
        if (MayHoldSceneRef(ft))
            return Expression.Convert(Expression.Call(map, nameof(Map.Remap), null, Expression.Convert(from, typeof(object))), ft);
        if (ft.IsArray && ft.GetArrayRank() == 1)
        {
            var e = ft.GetElementType()!;
            bool remap = IsSceneRef(e) || MayHoldSceneRef(e);
            return Expression.Call(map, remap ? nameof(Map.RemapArray) : nameof(Map.CloneArray), new[] { e }, from);
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = ft.GetGenericArguments()[0];
            bool remap = IsSceneRef(e) || MayHoldSceneRef(e);
            return Expression.Call(map, remap ? nameof(Map.RemapList) : nameof(Map.CloneList), new[] { e }, from);
        }
        return from;
    }
}
