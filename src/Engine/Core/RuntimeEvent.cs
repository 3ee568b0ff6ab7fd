using MosaicCrew.Engine.Services;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// A game-wide event whose listeners are kept per runtime: raised in one game, it reaches that game's
/// listeners only, so games side by side in one process (the tests, the tools) never hear each other.
/// Listeners join and leave under the runtime current at the time; a behaviour's hooks run under its own.
/// Raising allocates nothing.
/// </summary>
public sealed class RuntimeEvent<T>
{
    sealed class Listeners { public Action<T>? all; }

    readonly PerRuntime<Listeners> perRuntime = new(static () => new Listeners());

    public void Add(Action<T> listener)
    {
        var l = perRuntime.Get();
        lock (l) l.all += listener;
    }

    public void Remove(Action<T> listener)
    {
        var l = perRuntime.Get();
        lock (l) l.all -= listener;
    }

    /// <summary>Every listener of the current runtime, in the order they joined.</summary>
    public void Raise(T value) => perRuntime.Get().all?.Invoke(value);
}

/// <summary>The same with two values.</summary>
public sealed class RuntimeEvent<T1, T2>
{
    sealed class Listeners { public Action<T1, T2>? all; }

    readonly PerRuntime<Listeners> perRuntime = new(static () => new Listeners());

    public void Add(Action<T1, T2> listener)
    {
        var l = perRuntime.Get();
        lock (l) l.all += listener;
    }

    public void Remove(Action<T1, T2> listener)
    {
        var l = perRuntime.Get();
        lock (l) l.all -= listener;
    }

    public void Raise(T1 first, T2 second) => perRuntime.Get().all?.Invoke(first, second);
}
