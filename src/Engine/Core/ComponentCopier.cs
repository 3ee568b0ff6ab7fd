using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// How one component type is copied: which fields, and for each whether it is remapped, given a container of
/// its own or taken as it is. A type's first copies read and write the fields through reflection; its first
/// copy also asks a worker to compile a routine doing the same, which takes over once it is ready. Compiling
/// costs about a millisecond a type and dozens of types are first copied while the game starts, so the
/// start no longer waits for the compiler; both ways give the same copy.
/// </summary>
internal sealed class ComponentCopier
{
    enum Kind { Take, RemapTyped, Remap, RemapArray, CloneArray, RemapList, CloneList }

    readonly record struct Field(FieldInfo info, Kind kind, Type element);

    readonly Type type;
    readonly Field[] fields;
    volatile Action<Component, Component, TemplateCopier.Map>? compiled;
    int compileAsked;

    public ComponentCopier(Type t)
    {
        type = t;
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied.");
        var list = new List<Field>();
        for (var d = t; d != null && d != typeof(Component) && d != typeof(object); d = d.BaseType)
            foreach (var f in d.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (ShouldCopy(f)) list.Add(Plan(f));
        fields = list.ToArray();
    }

    public IEnumerable<FieldInfo> Fields => fields.Select(f => f.info);

    public Component Create() => (Component)Activator.CreateInstance(type, nonPublic: true)!;

    public void CopyFields(Component src, Component dst, TemplateCopier.Map map)
    {
        var routine = compiled;
        if (routine != null) { routine(src, dst, map); return; }
        if (Interlocked.Exchange(ref compileAsked, 1) == 0) CompileQueue.Add(this);
        CopyByReflection(src, dst, map);
    }

    public void CopyByReflection(Component src, Component dst, TemplateCopier.Map map)
    {
        foreach (var (f, kind, element) in fields)
        {
            var value = f.GetValue(src);
            if (value != null)
                value = kind switch
                {
                    Kind.RemapTyped or Kind.Remap => map.Remap(value),
                    Kind.RemapArray => RemapArray((Array)value, element, map),
                    Kind.CloneArray => ((Array)value).Clone(),
                    Kind.RemapList => RemapList((IList)value, f.FieldType, map),
                    Kind.CloneList => Activator.CreateInstance(f.FieldType, value),
                    _ => value,
                };
            f.SetValue(dst, value);
        }
    }

    static Array RemapArray(Array source, Type element, TemplateCopier.Map map)
    {
        var copy = Array.CreateInstance(element, source.Length);
        for (int i = 0; i < source.Length; i++) copy.SetValue(map.Remap(source.GetValue(i)), i);
        return copy;
    }

    static IList RemapList(IList source, Type listType, TemplateCopier.Map map)
    {
        var copy = (IList)Activator.CreateInstance(listType, source.Count)!;
        for (int i = 0; i < source.Count; i++) copy.Add(map.Remap(source[i]));
        return copy;
    }

    /// <summary>The compiled routine, compiled on this thread when no worker has made it yet.</summary>
    public Action<Component, Component, TemplateCopier.Map> CompiledNow() => compiled ??= Compile();

    /// <summary>Compiles the routine and runs it once on two blank objects (no constructor, no side effect), so its machine code is made here and not on the first copy that uses it.</summary>
    void CompileAndPublish()
    {
        try
        {
            var routine = Compile();
            routine((Component)RuntimeHelpers.GetUninitializedObject(type), (Component)RuntimeHelpers.GetUninitializedObject(type), new TemplateCopier.Map());
            compiled = routine;
        }
        // Where the compiler cannot be used the copies stay with reflection, which gives the same copy.
        catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException or ArgumentException) { }
    }

    Action<Component, Component, TemplateCopier.Map> Compile()
    {
        var srcP = Expression.Parameter(typeof(Component), "src");
        var dstP = Expression.Parameter(typeof(Component), "dst");
        var mapP = Expression.Parameter(typeof(TemplateCopier.Map), "map");
        var src = Expression.Variable(type, "s");
        var dst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcP, type)),
            Expression.Assign(dst, Expression.Convert(dstP, type)),
        };
        foreach (var (f, kind, element) in fields)
        {
            Expression from = Expression.Field(src, f);
            Expression value = kind switch
            {
                Kind.RemapTyped => Expression.Call(mapP, nameof(TemplateCopier.Map.RemapTyped), new[] { f.FieldType }, from),
                Kind.Remap => Expression.Convert(Expression.Call(mapP, nameof(TemplateCopier.Map.Remap), null, Expression.Convert(from, typeof(object))), f.FieldType),
                Kind.RemapArray => Expression.Call(mapP, nameof(TemplateCopier.Map.RemapArray), new[] { element }, from),
                Kind.CloneArray => Expression.Call(mapP, nameof(TemplateCopier.Map.CloneArray), new[] { element }, from),
                Kind.RemapList => Expression.Call(mapP, nameof(TemplateCopier.Map.RemapList), new[] { element }, from),
                Kind.CloneList => Expression.Call(mapP, nameof(TemplateCopier.Map.CloneList), new[] { element }, from),
                _ => from,
            };
            body.Add(Expression.Assign(Expression.Field(dst, f), value));
        }
        return Expression.Lambda<Action<Component, Component, TemplateCopier.Map>>(Expression.Block(new[] { src, dst }, body), srcP, dstP, mapP).Compile();
    }

    static bool IsSceneRef(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform);

    static bool MayHoldSceneRef(Type t) =>
        t == typeof(object) || t.IsInterface || (t.IsAbstract && !t.IsSealed && t.IsAssignableFrom(typeof(Component)));

    static bool ShouldCopy(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(RuntimeStateAttribute), true)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        // Engine bookkeeping of behaviours is reset by construction.
        if (f.DeclaringType == typeof(Behaviour) && f.Name != "enabled") return false;
        return true;
    }

    static Field Plan(FieldInfo f)
    {
        var ft = f.FieldType;
        if (IsSceneRef(ft)) return new(f, Kind.RemapTyped, ft);
        if (MayHoldSceneRef(ft)) return new(f, Kind.Remap, ft);
        if (ft.IsArray && ft.GetArrayRank() == 1)
        {
            var e = ft.GetElementType()!;
            return new(f, IsSceneRef(e) || MayHoldSceneRef(e) ? Kind.RemapArray : Kind.CloneArray, e);
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = ft.GetGenericArguments()[0];
            return new(f, IsSceneRef(e) || MayHoldSceneRef(e) ? Kind.RemapList : Kind.CloneList, e);
        }
        return new(f, Kind.Take, ft);
    }

    /// <summary>One worker at a time compiles the routines asked for, in the order asked, beside the game.</summary>
    static class CompileQueue
    {
        static readonly System.Collections.Concurrent.ConcurrentQueue<ComponentCopier> asked = new();
        static int draining;

        public static void Add(ComponentCopier copier)
        {
            asked.Enqueue(copier);
            if (Interlocked.Exchange(ref draining, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
        }

        static void Drain()
        {
            while (true)
            {
                while (asked.TryDequeue(out var copier)) copier.CompileAndPublish();
                Volatile.Write(ref draining, 0);
                // One asked between the last look and the reset would otherwise wait for the next ask.
                if (asked.IsEmpty || Interlocked.Exchange(ref draining, 1) != 0) return;
            }
        }
    }
}
