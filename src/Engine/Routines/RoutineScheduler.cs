/*
 * Runs iterator bodies step by step, each with a stack of iterators so that a yielded iterator
 * runs as a nested call. Start takes the first step at once; Advance takes later ones, after the
 * frame, time, routine and condition waits of a routine have passed. Ending only marks a record,
 * so loops over the active list keep their indices, and Compact, at the end of Advance, moves
 * ended records to the pool. Handles and waits compare generations to recognise a record that has
 * since ended or been reused.
 */
using System.Collections;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Routines;

internal sealed class Routine
{
    public Behaviour Owner = null!;
    public readonly Stack<IEnumerator> Stack = new();
    public double ResumeAt;
    public int ResumeFrame;
    public WaitUntil? Until;
    public Routine? WaitingFor;
    public int WaitingForGeneration;
    /// <summary>
    /// Goes up by one at each end, so a handle holding 4 no longer matches once the routine has
    /// ended and the count is 5, even when the record runs again.
    /// </summary>
    public int Generation;
    public bool Running;
}

/// <summary>
/// Resumes routines between frames in the order they were started. A routine ends with its last step, when
/// stopped, or when its object is deactivated or destroyed; routine records are pooled.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> active = new();
    readonly Stack<Routine> free = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count { get; private set; }

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAlive || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine {body.GetType().Name} not started: '{owner.Owner.Name}' is inactive or destroyed.");
            return default;
        }
        var r = free.Count > 0 ? free.Pop() : new Routine();
        r.Owner = owner;
        r.Stack.Clear();
        r.Stack.Push(body);
        r.Running = true;
        r.Until = null;
        r.WaitingFor = null;
        owner.routineCount++;
        active.Add(r);
        Count++;
        // Taken before the first step, because a body that ends in that step raises the
        // generation; a handle made afterwards would match the next routine to use this record.
        var handle = new RoutineHandle(r);
        StepRoutine(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) End(handle.routine!);
    }

    internal void StopAll(Behaviour owner)
    {
        // The owner's own count of running routines spares the walk through the list when it has
        // none.
        if (owner.routineCount == 0) return;
        for (int i = 0; i < active.Count; i++)
            if (active[i].Running && active[i].Owner == owner) End(active[i]);
    }

    internal void StopAllOn(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.routineCount > 0) StopAll(b);
    }

    internal void Advance()
    {
        var clock = runtime.Clock;
        // Routines started during this pass are appended past this count; they have already taken
        // their first step in Start.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.Running) continue;
            if (!r.Owner.IsAlive || !r.Owner.Owner.ActiveInHierarchy) { End(r); continue; }
            if (clock.FrameCount < r.ResumeFrame) continue;
            // The small tolerance absorbs rounding: with ResumeAt 2.5, a clock at 2.4999999995
            // already resumes.
            if (clock.TimeExact < r.ResumeAt - 1e-9) continue;
            if (r.WaitingFor != null)
            {
                if (r.WaitingFor.Running && r.WaitingFor.Generation == r.WaitingForGeneration) continue;
                r.WaitingFor = null;
            }
            if (r.Until != null)
            {
                if (!r.Until.Condition()) continue;
                r.Until = null;
            }
            StepRoutine(r);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Running) active[w++] = r;
            else free.Push(r);
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    void StepRoutine(Routine r)
    {
        var clock = runtime.Clock;
        while (r.Running)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!Runtime.RethrowHookExceptions)
            {
                Log.Error($"Routine on '{r.Owner.Owner.Name}' ({r.Owner.GetType().Name}) failed: {e}");
                End(r);
                return;
            }
            // End has emptied the stack by then, so going on to Pop would throw.
            if (!r.Running) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { End(r); return; }
                continue; // the parent goes on at once
            }
            // Any yield that suspends waits for at least the next frame, including a zero wait, a
            // handle that has already ended and values of other types.
            r.ResumeFrame = clock.FrameCount + 1;
            r.ResumeAt = 0;
            switch (top.Current)
            {
                case null: break;
                case WaitSeconds w:
                    if (w.Seconds > 0f) r.ResumeAt = clock.TimeExact + w.Seconds;
                    break;
                case WaitUntil u:
                    r.Until = u;
                    break;
                case IEnumerator nested:
                    // Looping on runs the nested body's first step in this same frame.
                    r.Stack.Push(nested);
                    continue;
                case RoutineHandle h when h.IsRunning:
                    r.WaitingFor = h.routine;
                    r.WaitingForGeneration = h.generation;
                    break;
            }
            return;
        }
    }

    void End(Routine r)
    {
        if (!r.Running) return;
        r.Running = false;
        // Releases routines waiting on this one, since their stored generation no longer matches.
        r.Generation++;
        r.Stack.Clear();
        r.Until = null;
        r.WaitingFor = null;
        r.Owner.routineCount--;
        Count--;
    }
}
