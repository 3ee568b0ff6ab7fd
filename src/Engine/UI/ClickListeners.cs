using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.UI;

/// <summary>
/// Actions run in the order they were added. Listeners added or removed while it runs take effect from
/// the next run; one that throws is logged and the others still run.
/// </summary>
public sealed class ClickListeners
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int Count => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) when (!Runtime.RethrowHookExceptions)
            {
                Log.Error($"A click listener ({run[i].Method.DeclaringType?.Name}.{run[i].Method.Name}) failed: {e}");
            }
        }
    }
}
