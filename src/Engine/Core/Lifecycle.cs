/*
 * Takes behaviours through their hooks, from Created to Destroyed, and wraps each hook call so
 * that a failure can be logged. SceneObject calls Activate and Deactivate as its active state
 * changes, while Runtime.Step calls RunStarts, then RunFrames twice, then FlushDestroyed.
 * Destruction has two phases: Destroy deactivates and queues the object, FlushDestroyed detaches
 * and kills it. Killed behaviours stay in the frame lists until Compact drops them, so the loops
 * rely on flags such as activeNow to skip them.
 */
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Core;

/// <summary>Runs the hooks at the right moments and keeps the behaviours in frame order.</summary>
internal sealed class Lifecycle
{
    readonly Runtime runtime;
    readonly List<Behaviour> running = new();
    // The behaviours with a frame or late-frame hook, in the same order as running: the frame visits only these.
    readonly List<Behaviour> framed = new();
    readonly List<Behaviour> lateFramed = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<Behaviour> startBatch = new();
    static readonly Comparison<Behaviour> byOrder = (a, b) => a.Order.CompareTo(b.Order);
    /// <summary>
    /// Killed entries still held in running, framed and lateFramed. A behaviour is counted only for
    /// the lists it joined.
    /// </summary>
    int deadRunning, deadFramed, deadLateFramed;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => running.Count - deadRunning;

    /// <summary>
    /// Can be called repeatedly: createdDone lets Created run once, and activeNow blocks a second
    /// Activated. Callers check that the object is active, because Created runs without testing it.
    /// A disabled behaviour still gets Created, but not Activated.
    /// </summary>
    public void Activate(Component c)
    {
        if (c is not Behaviour b || !c.IsAlive) return;
        if (!b.createdDone)
        {
            b.createdDone = true;
            // Joined before Created runs, so a behaviour comes ahead of those its own Created hook
            // brings up.
            running.Add(b);
            b.hooks = FrameHooks.Of(b);
            if ((b.hooks & FrameHooks.Kind.Frame) != 0) framed.Add(b);
            if ((b.hooks & FrameHooks.Kind.LateFrame) != 0) lateFramed.Add(b);
            Guard(b, "Created", static x => x.Created());
            // Created may have destroyed or switched off its own object.
            if (!b.IsAlive || !b.Owner.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.activeNow && b.Owner.ActiveInHierarchy)
        {
            // Set before the hook, so that a change of Enabled inside Activated sees the new
            // state.
            b.activeNow = true;
            Guard(b, "Activated", static x => x.Activated());
            if (!b.startedDone && !b.pendingStart)
            {
                b.pendingStart = true;
                pendingStart.Add(b);
            }
        }
    }

    public void Deactivate(Component c)
    {
        if (c is not Behaviour b || !b.activeNow) return;
        b.activeNow = false;
        Guard(b, "Deactivated", static x => x.Deactivated());
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.IsAlive || b.Owner == null || !b.Owner.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b); else Deactivate(b);
    }

    /// <summary>Removes one component for good.</summary>
    public void Kill(Component c, bool runHooks)
    {
        // The component stays alive through Deactivated, Destroyed and Removed; IsAlive turns
        // false only after them.
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            if (runHooks) Deactivate(b);
            if (b.routineCount > 0) runtime.Routines.StopAll(b);
            if (runHooks && b.createdDone) Guard(b, "Destroyed", static x => x.Destroyed());
            // Without Created it never joined the lists, so it must not be counted as dead in
            // them.
            if (b.createdDone)
            {
                deadRunning++;
                if ((b.hooks & FrameHooks.Kind.Frame) != 0) deadFramed++;
                if ((b.hooks & FrameHooks.Kind.LateFrame) != 0) deadLateFramed++;
            }
        }
        try { c.Removed(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.Removed on '{SafeName(c)}' failed: {e}"); }
        c.IsAlive = false;
        runtime.Registry.NoteDead();
    }

    public void Destroy(SceneObject o)
    {
        // A repeated call, or one on a child of an object already marked, queues nothing.
        if (!o.IsAlive || o.IsDestroying) return;
        o.MarkInactiveForDestroy();
        pendingDestroy.Add(o);
    }

    public void FlushDestroyed()
    {
        // Count is read on each turn, so objects queued by a Destroyed hook go in this same flush.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var o = pendingDestroy[i];
            // Already killed, for example along with a parent queued earlier.
            if (!o.IsAlive) continue;
            var parent = o.Transform.Parent;
            if (parent != null)
            {
                parent.DetachChildForDestroy(o.Transform);
                o.Transform.ClearParentForDestroy();
            }
            else o.Scene?.RemoveRoot(o);
            KillTree(o);
        }
        pendingDestroy.Clear();
        Compact(running, ref deadRunning);
        Compact(framed, ref deadFramed);
        Compact(lateFramed, ref deadLateFramed);
    }

    static void Compact(List<Behaviour> list, ref int dead)
    {
        // Waits until removal is worth a pass over the list: with 400 entries, 100 dead stay (400
        // / 4 = 100) and 101 are removed.
        if (dead <= 64 || dead <= list.Count / 4) return;
        list.RemoveAll(static b => !b.IsAlive);
        dead = 0;
    }

    void KillTree(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) Kill(comps[i], true);
        o.IsAlive = false;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) KillTree(children[i].Owner);
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy, so a behaviour activated by a Started hook waits for the next
        // RunStarts.
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        startBatch.Sort(byOrder);
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            // Cleared before the checks, so that Activate can queue a skipped behaviour again.
            b.pendingStart = false;
            if (!b.IsAlive || b.startedDone) continue;
            if (!b.activeNow)
            {
                continue; // starts when it is next activated
            }
            b.startedDone = true;
            Guard(b, "Started", static x => x.Started());
        }
    }

    public void RunFrames(bool late)
    {
        var persistent = runtime.Scenes.PersistentScene;
        var list = late ? lateFramed : framed;
        // Persistent objects first, then every other scene, each pass in creation order.
        int count = list.Count;
        for (int pass = 0; pass < 2; pass++)
        {
            bool wantPersistent = pass == 0;
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                if (!b.activeNow || !b.startedDone) continue;
                var scene = b.Owner.Scene;
                if ((scene == persistent) != wantPersistent) continue;
                if (late) Guard(b, "LateFrame", static x => x.LateFrame());
                else Guard(b, "Frame", static x => x.Frame());
            }
        }
    }

    public void Broadcast(Action<Behaviour> hook, string name)
    {
        // Reaches active behaviours even if their Started hook has not run yet.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = running[i];
            if (b.activeNow) Guard(b, name, hook);
        }
    }

    /// <summary>A failing hook logs and the frame goes on, as a shipped game should.</summary>
    static void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) when (!Runtime.RethrowHookExceptions)
        {
            Log.Error($"{b.GetType().Name}.{hook} on '{SafeName(b)}' failed: {e}");
        }
    }

    static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }
}
