using System.Collections.Concurrent;
using System.Reflection;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// Which per-frame hooks a behaviour type overrides, looked up once per type. Most behaviours of a board
/// (its tiles, its pieces, their bodies) have none, and the frame never visits them.
/// </summary>
internal static class FrameHooks
{
    [Flags]
    public enum Kind : byte { None = 0, Frame = 1, LateFrame = 2 }

    static readonly ConcurrentDictionary<Type, Kind> byType = new();

    public static Kind Of(Behaviour b) => byType.GetOrAdd(b.GetType(), static t => Find(t));

    static Kind Find(Type t)
    {
        var kind = Kind.None;
        if (Overrides(t, nameof(Behaviour.Frame))) kind |= Kind.Frame;
        if (Overrides(t, nameof(Behaviour.LateFrame))) kind |= Kind.LateFrame;
        return kind;
    }

    static bool Overrides(Type t, string hook)
    {
        var method = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
