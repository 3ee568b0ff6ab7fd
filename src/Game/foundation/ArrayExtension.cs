using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

/// <summary>Random picks, nearest and farthest elements, and walks over arrays and lists. Distance
/// searches pass over null and destroyed components, as if they were not in the collection.</summary>
public static class ArrayExtension
{
    /// <summary>An element drawn by the global generator; the empty value when there is none. With fewer than
    /// two elements nothing is drawn, so replays stay in step.</summary>
    public static T? GetRandom<T>(this T[]? array) => array == null ? default : PickRandom(array);

    public static T? GetRandom<T>(this List<T>? list) => list == null ? default : PickRandom(list);

    static T? PickRandom<T>(IReadOnlyList<T> items) => items.Count switch
    {
        0 => default,
        1 => items[0],
        _ => items[Rng.Range(0, items.Count)],
    };

    /// <summary>Runs <paramref name="action"/> on each element that is not null; a null array or action does nothing.</summary>
    public static void ForEach<T>(this T[]? array, Action<T>? action)
    {
        if (array == null || action == null) return;
        for (int i = 0; i < array.Length; i++)
            if (array[i] is { } item) action(item);
    }

    /// <summary>Runs <paramref name="action"/> with each non-null element and its index.</summary>
    public static void RepeatArray<T>(this T[] array, Action<T, int>? action)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (action == null) return;
        for (int i = 0; i < array.Length; i++)
            if (array[i] is { } item) action(item, i);
    }

    /// <summary>A new array with the elements in random order; the input is left as it was.</summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        // A generator of its own for the call, seeded from the global one so a seeded run replays.
        var random = new Random(Rng.Range(int.MinValue, int.MaxValue));
        var keys = new int[array.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = random.Next();
        var order = Enumerable.Range(0, array.Length).OrderBy(i => keys[i]); // stable on equal keys
        return order.Select(i => array[i]).ToArray();
    }

    public static T[] Shuffle<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.ToArray().Shuffle();
    }

    public static T? GetClosest<T>(this T[] array, Transform transform) where T : Component =>
        Closest(array, transform.Position);

    public static T? GetClosest<T>(this List<T> list, Transform transform) where T : Component =>
        Closest(list, transform.Position);

    public static T? GetClosest<T>(this T[] array, Vector3 position) where T : Component => Closest(array, position);

    public static T? GetClosest<T>(this List<T> list, Vector3 position) where T : Component => Closest(list, position);

    /// <summary>Every element strictly closer than <paramref name="radius"/>, in input order.</summary>
    public static List<T> GetClosest<T>(this List<T> list, Vector3 position, float radius) where T : Component
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null || !item.IsAlive) continue;
            if (MathF.Sqrt(Vector3.DistanceSquared(item.Transform.Position, position)) < radius) result.Add(item);
        }
        return result;
    }

    /// <summary>The nearest point; the zero vector for an empty array. Ties go to the first.</summary>
    public static Vector3 GetClosest(this Vector3[] points, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(points);
        float best = float.PositiveInfinity;
        var closest = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i], position);
            if (d < best) { best = d; closest = points[i]; }
        }
        return closest;
    }

    /// <summary>The farthest element; an element lying on the position is never chosen. Ties go to the first.</summary>
    public static T? GetFarthest<T>(this List<T> list, Vector3 position) where T : Component
    {
        ArgumentNullException.ThrowIfNull(list);
        float best = 0f;
        T? farthest = null;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null || !item.IsAlive) continue;
            float d = Vector3.DistanceSquared(item.Transform.Position, position);
            if (d > best) { best = d; farthest = item; }
        }
        return farthest;
    }

    static T? Closest<T>(IReadOnlyList<T> items, Vector3 position) where T : Component
    {
        ArgumentNullException.ThrowIfNull(items);
        float best = float.PositiveInfinity;
        T? closest = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || !item.IsAlive) continue;
            float d = Vector3.DistanceSquared(item.Transform.Position, position);
            if (d < best) { best = d; closest = item; }
        }
        return closest;
    }
}
