using System.Runtime.CompilerServices;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Services;

/// <summary>
/// One value per runtime, made on first use. Each test builds its own runtime, so static facades over
/// these values never leak state from one run into the next.
/// </summary>
internal sealed class PerRuntime<T> where T : class
{
    readonly ConditionalWeakTable<Runtime, T> table = new();
    readonly ConditionalWeakTable<Runtime, T>.CreateValueCallback make;
    readonly Func<T> makeDetached;
    readonly object gate = new();
    Runtime? lastRuntime;
    T? lastValue;
    T? detached;

    public PerRuntime(Func<T> factory)
    {
        makeDetached = factory;
        make = _ => factory();
    }

    /// <summary>The value of the current runtime; without any runtime, one shared value.</summary>
    public T Get()
    {
        if (!Runtime.HasCurrent)
        {
            lock (gate) return detached ??= makeDetached();
        }
        var runtime = Runtime.Current;
        lock (gate)
        {
            if (ReferenceEquals(runtime, lastRuntime)) return lastValue!;
            var value = table.GetValue(runtime, make);
            lastRuntime = runtime;
            lastValue = value;
            return value;
        }
    }

    public void Set(Runtime runtime, T value)
    {
        lock (gate)
        {
            table.AddOrUpdate(runtime, value);
            if (ReferenceEquals(runtime, lastRuntime)) lastValue = value;
        }
    }

    public bool TryGet(Runtime runtime, out T? value)
    {
        lock (gate) return table.TryGetValue(runtime, out value);
    }
}
