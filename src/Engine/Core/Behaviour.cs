using System.Collections;
using MosaicCrew.Engine.Routines;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Hook order: Created (once, on first activation),
/// Activated (each time it becomes enabled on an active object), Started (once, before the first Frame),
/// Frame, LateFrame, Deactivated, Destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool createdDone;
    internal bool startedDone;
    internal bool activeNow;
    internal bool pendingStart;
    internal int routineCount;
    internal FrameHooks.Kind hooks;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.Current.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => activeNow;

    protected internal virtual void Created() { }
    protected internal virtual void Activated() { }
    protected internal virtual void Started() { }
    protected internal virtual void Frame() { }
    protected internal virtual void LateFrame() { }
    protected internal virtual void Deactivated() { }
    protected internal virtual void Destroyed() { }
    protected internal virtual void ApplicationPaused(bool paused) { }
    protected internal virtual void ApplicationQuitting() { }

    /// <summary>Runs the routine's first step now, up to its first yield; the rest is resumed between frames.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Current.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);
}
