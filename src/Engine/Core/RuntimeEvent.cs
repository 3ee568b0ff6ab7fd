using MosaicCrew.Engine.Services;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// A game-wide event whose listeners are kept per runtime: raised in one game, it reaches that game's
/// listeners only, so games side by side in one process (the tests, the tools) never hear each other.
/// Listeners join and leave under the runtime current at the time; a behaviour's hooks run under its own.
/// Raising allocates nothing.
/// </summary>
public abstract class RuntimeListeners<TListener> where TListener : Delegate
{
    sealed class Listeners { public TListener? all; }

    readonly PerRuntime<Listeners> perRuntime = new(static () => new Listeners());

    public void Add(TListener listener)
    {
        var l = perRuntime.Get();
        lock (l) l.all = (TListener?)Delegate.Combine(l.all, listener);
    }

    public void Remove(TListener listener)
    {
        var l = perRuntime.Get();
        lock (l) l.all = (TListener?)Delegate.Remove(l.all, listener);
    }

    /// <summary>Every listener of the current runtime, in the order they joined.</summary>
    protected TListener? Current => perRuntime.Get().all;
}

/// <summary>A game-wide event with one value (see <see cref="RuntimeListeners{TListener}"/>).</summary>
public sealed class RuntimeEvent<T> : RuntimeListeners<Action<T>>
{
    public void Raise(T value) => Current?.Invoke(value);
}

/// <summary>A game-wide event with two values (see <see cref="RuntimeListeners{TListener}"/>).</summary>
public sealed class RuntimeEvent<T1, T2> : RuntimeListeners<Action<T1, T2>>
{
    public void Raise(T1 first, T2 second) => Current?.Invoke(first, second);
}
