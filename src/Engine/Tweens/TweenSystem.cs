using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Tweens;

/// <summary>
/// Runs every tween of one runtime. Advanced once per frame on game time after the timed routines.
/// Tweens are recycled; advancing allocates nothing.
/// </summary>
public sealed class TweenSystem
{
    // Tolerance for a duration summed from float frame deltas.
    const double EndTolerance = 1e-6;

    readonly List<TweenNode> active = new();
    readonly Stack<TweenNode> pool = new();
    readonly Clock clock;

    internal TweenSystem(Clock clock) => this.clock = clock;

    /// <summary>Top-level tweens and sequences that have not finished or been killed.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].Running && active[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Nodes waiting in the pool for reuse.</summary>
    public int PooledCount => pool.Count;

    /// <summary>A new, empty sequence. Its own timeline runs linearly unless given an ease, so the tweens in
    /// it keep the shapes of their own eases.</summary>
    public Sequence Sequence()
    {
        var n = Rent(TweenKind.Sequence, 0f);
        n.Ease = Ease.Linear;
        return new(n);
    }

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var n = Rent(TweenKind.Float, duration);
        n.FromValue = from;
        n.ToValue = to;
        n.FloatSetter = setter;
        return new Tween(n);
    }

    /// <summary>Stops, without completing, every tween registered with <paramref name="target"/>, also inside
    /// sequences (the rest of such a sequence runs on). Returns how many were stopped.</summary>
    public int KillTweensOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var n = active[i];
            if (!n.Running || n.Parent != null) continue;
            if (ReferenceEquals(n.Target, target)) { Kill(n); killed++; }
            else if (n.Kind == TweenKind.Sequence) killed += DropChildrenOf(n, target);
        }
        return killed;
    }

    static int DropChildrenOf(TweenNode sequence, object target)
    {
        int dropped = 0;
        foreach (var c in sequence.Children)
        {
            if (c.Dropped) continue;
            if (ReferenceEquals(c.Target, target)) { c.Dropped = true; dropped++; }
            else if (c.Kind == TweenKind.Sequence) dropped += DropChildrenOf(c, target);
        }
        return dropped;
    }

    public bool IsTweening(object target) => CountTweensOf(target) > 0;

    /// <summary>How many tweens registered with <paramref name="target"/> still have something to do.</summary>
    public int CountTweensOf(object target) => CollectTweensOf(target, null);

    /// <summary>Adds to <paramref name="into"/> the handles of the running tweens registered with <paramref name="target"/>.</summary>
    public int GetTweensOf(object target, List<Tween> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        return CollectTweensOf(target, into);
    }

    int CollectTweensOf(object target, List<Tween>? into)
    {
        ArgumentNullException.ThrowIfNull(target);
        int found = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var n = active[i];
            if (!n.Running || n.Parent != null) continue;
            if (ReferenceEquals(n.Target, target)) { found++; into?.Add(new Tween(n)); }
            else if (n.Kind == TweenKind.Sequence) found += CollectChildrenOf(n, target, into);
        }
        return found;
    }

    static int CollectChildrenOf(TweenNode sequence, object target, List<Tween>? into)
    {
        int found = 0;
        foreach (var c in sequence.Children)
        {
            if (!c.RunningInSequence) continue;
            if (ReferenceEquals(c.Target, target)) { found++; into?.Add(new Tween(c)); }
            else if (c.Kind == TweenKind.Sequence) found += CollectChildrenOf(c, target, into);
        }
        return found;
    }

    /// <summary>Stops every tween without completing it (a scene change or a test reset).</summary>
    public void KillAll()
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Running && active[i].Parent == null) Kill(active[i]);
    }

    internal TweenNode Rent(TweenKind kind, float duration)
    {
        var n = pool.Count > 0 ? pool.Pop() : new TweenNode();
        n.InPool = false;
        n.Kind = kind;
        n.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        n.Running = true;
        n.BornFrame = clock.FrameCount;
        active.Add(n);
        return n;
    }

    internal void Kill(TweenNode n)
    {
        if (n.Parent != null) { n.Dropped = true; return; }
        Stop(n);
    }

    /// <summary>Ends a node and everything in it; handles to them stop being active at once.</summary>
    static void Stop(TweenNode n)
    {
        n.Running = false;
        n.Generation++;
        for (int i = 0; i < n.Children.Count; i++) Stop(n.Children[i]);
    }

    internal void Complete(TweenNode n)
    {
        if (!n.Running || n.Parent != null) return;
        if (!n.Started) n.Begin();
        if (n.Loops >= 0) n.ApplyTime(n.TotalSpan);
        int generation = n.Generation;
        n.OnUpdate?.Invoke();
        if (n.Generation != generation) return;
        var complete = n.OnComplete;
        Stop(n);
        complete?.Invoke();
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // A tween started during this frame first moves in the next one, so it lasts its whole duration
        // after it was started; those started by callbacks during this pass are not reached either.
        int frame = clock.FrameCount;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var n = active[i];
            if (!n.Running || n.Parent != null || n.BornFrame == frame) continue;
            try { Step(n, n.Unscaled ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) when (!Runtime.RethrowHookExceptions)
            {
                // A failing callback or target stops its own tween only; the frame goes on.
                Log.Error($"Tween of {Describe(n.Target)} failed and was stopped: {e}");
                Stop(n);
            }
        }
        Compact();
    }

    static string Describe(object? target) => target switch
    {
        null => "no target",
        Transform t => $"'{t.Owner.Name}'",
        Component c when c.IsAlive => $"{c.GetType().Name} on '{c.Name}'",
        _ => target.GetType().Name,
    };

    void Step(TweenNode n, float dt)
    {
        if (n.IsDead) { Stop(n); return; }
        n.Elapsed += dt;
        if (n.Elapsed < n.Delay) return;
        double t = n.Elapsed - n.Delay;
        if (!n.Started) n.Begin();
        double span = n.TotalSpan;
        bool done = t >= span - EndTolerance;
        if (done) t = span;

        int generation = n.Generation;
        n.ApplyTime(t);
        if (n.Generation != generation) return;
        n.OnUpdate?.Invoke();
        if (!done || n.Generation != generation) return;
        var complete = n.OnComplete;
        Stop(n);
        complete?.Invoke();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < active.Count; read++)
        {
            var n = active[read];
            // Nodes placed in a sequence are advanced by it and recycled with it.
            if (n.InPool || n.Parent != null) continue;
            if (!n.Running) { Recycle(n); continue; }
            active[write++] = n;
        }
        if (write < active.Count) active.RemoveRange(write, active.Count - write);
    }

    void Recycle(TweenNode n)
    {
        if (n.InPool) return;
        for (int i = 0; i < n.Children.Count; i++)
        {
            var c = n.Children[i];
            c.Parent = null;
            c.Running = false;
            Recycle(c);
        }
        n.ResetState();
        n.InPool = true;
        pool.Push(n);
    }
}
