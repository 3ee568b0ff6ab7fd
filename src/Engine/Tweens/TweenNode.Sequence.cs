namespace MosaicCrew.Engine.Tweens;

internal sealed partial class TweenNode
{
    double lastSequenceTime;

    internal void AddChild(TweenNode child, float at)
    {
        child.Parent = this;
        child.SequenceStart = Math.Max(0f, at + child.Delay);
        Children.Add(child);
        Duration = Math.Max(Duration, child.SequenceStart + child.SpanInSequence);
    }

    void LayOut()
    {
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            Duration = Math.Max(Duration, c.SequenceStart + c.SpanInSequence);
        }
        lastSequenceTime = 0;
    }

    /// <summary>Brings every child to <paramref name="time"/> of the sequence. Going backwards visits them in
    /// reverse so that the earliest child drives a shared value last, as it would when played in order.</summary>
    void ApplyChildren(double time)
    {
        if (time >= lastSequenceTime)
            for (int i = 0; i < Children.Count; i++) ApplyChild(Children[i], time);
        else
            for (int i = Children.Count - 1; i >= 0; i--) ApplyChild(Children[i], time);
        lastSequenceTime = time;
    }

    static void ApplyChild(TweenNode c, double time)
    {
        if (c.Dropped) return;
        if (c.IsDead) { c.Dropped = true; return; }
        double local = time - c.SequenceStart;
        if (!c.Started)
        {
            if (local < 0) return;
            c.Begin();
        }
        double span = c.SpanInSequence;
        local = Math.Clamp(local, 0, span);
        if (local == c.LastLocal) return;
        bool reachedEnd = local >= span && c.LastLocal < span;
        c.LastLocal = local;
        c.ApplyTime(local);
        c.OnUpdate?.Invoke();
        if (reachedEnd && !c.CompletedInLoop)
        {
            c.CompletedInLoop = true;
            c.OnComplete?.Invoke();
        }
    }

    /// <summary>Finishes the loop that was playing (its children reach their ends and complete), then
    /// rewinds for a restarting loop.</summary>
    void TurnLoop(int loop)
    {
        if (loop > lastLoop)
        {
            bool wasReversed = LoopMode == LoopMode.BackAndForth && (lastLoop & 1) == 1;
            ApplyChildren(wasReversed ? 0 : Duration);
            if (LoopMode == LoopMode.Restart) RewindChildren();
        }
        for (int i = 0; i < Children.Count; i++) Children[i].CompletedInLoop = false;
        lastLoop = loop;
    }

    /// <summary>Puts every reached child back on its start value, latest first, before a restarting loop.</summary>
    void RewindChildren()
    {
        for (int i = Children.Count - 1; i >= 0; i--)
        {
            var c = Children[i];
            if (c.Started && !c.Dropped && !c.IsDead && c.Kind != TweenKind.Callback) c.ApplyTime(0);
            c.LastLocal = -1;
            c.CompletedInLoop = false;
        }
        lastSequenceTime = 0;
    }

    /// <summary>True while the node still has something to do in its sequence this loop.</summary>
    internal bool RunningInSequence => !Dropped && LastLocal < SpanInSequence;
}
