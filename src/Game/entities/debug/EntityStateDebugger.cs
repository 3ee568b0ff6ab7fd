using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Entities;

/// <summary>A label over the worker with its current and previous state; the host shows it on a debug toggle.</summary>
public sealed class EntityStateDebugger : Behaviour
{
    internal EntityBrain? entityBrain;
    internal WorldText? debuggerText;

    /// <summary>The host's debug toggle: every worker's label shows while it is on.</summary>
    public static bool ShowLabels { get; set; }

    [RuntimeState] string shownCurrent = "";
    [RuntimeState] string shownPrevious = "";

    protected override void Frame()
    {
        if (entityBrain == null || debuggerText == null) return;
        var label = debuggerText.Owner;
        if (label.ActiveSelf != ShowLabels) label.SetActive(ShowLabels);
        if (!ShowLabels) return;
        var current = entityBrain.CurrentState();
        var previous = entityBrain.PreviousState();
        // A text is built only when a state changes.
        if (current == shownCurrent && previous == shownPrevious && debuggerText.text.Length > 0) return;
        shownCurrent = current;
        shownPrevious = previous;
        debuggerText.text = current + "\n" + previous;
    }
}
