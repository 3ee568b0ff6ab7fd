using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tweens;

/// <summary>
/// Handle to a sequence: tweens laid out on one timeline that plays as a single tween, with an ease of its
/// own over the whole span (pauses included) and loops. Build it before its first frame; tweens placed in
/// it are played by it only.
/// </summary>
public readonly struct Sequence
{
    readonly Tween handle;

    internal Sequence(TweenNode node) => handle = new Tween(node);

    public bool IsActive => handle.IsActive;
    public float Duration => handle.Duration;

    /// <summary>Places <paramref name="tween"/> after everything so far (after its own delay).</summary>
    public Sequence Append(Tween tween)
    {
        if (Building() is { } s) { s.LastAppendStart = s.Duration; s.AddChild(Adopt(s, tween), s.Duration); }
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start with the last appended one (after its own delay).</summary>
    public Sequence Join(Tween tween)
    {
        if (Building() is { } s) s.AddChild(Adopt(s, tween), s.LastAppendStart);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Building() is { } s) s.AddChild(Adopt(s, tween), Math.Max(0f, time));
        return this;
    }

    public Sequence AppendPause(float seconds)
    {
        if (Building() is { } s && float.IsFinite(seconds)) s.Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => InsertCallback(handle.Duration, action);

    public Sequence InsertCallback(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Building() is { } s)
        {
            var c = Runtime.Current.Tweens.Rent(TweenKind.Callback, 0f);
            c.OnComplete = action;
            s.AddChild(c, Math.Max(0f, time));
        }
        return this;
    }

    public Sequence WithEase(Ease ease) { handle.WithEase(ease); return this; }
    public Sequence WithCurve(AnimationCurve curve) { handle.WithCurve(curve); return this; }
    public Sequence WithDelay(float seconds) { handle.WithDelay(seconds); return this; }
    public Sequence WithLoops(int count, LoopMode mode = LoopMode.Restart) { handle.WithLoops(count, mode); return this; }
    public Sequence WithUnscaledTime(bool unscaled = true) { handle.WithUnscaledTime(unscaled); return this; }
    public Sequence WithTarget(object? target) { handle.WithTarget(target); return this; }
    public Sequence OnUpdate(Action? action) { handle.OnUpdate(action); return this; }
    public Sequence OnComplete(Action? action) { handle.OnComplete(action); return this; }
    public void Kill() => handle.Kill();
    public void Complete() => handle.Complete();

    public Tween AsTween() => handle;
    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    TweenNode? Building()
    {
        var s = handle.Node;
        if (s == null) return null;
        if (s.Started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        return s;
    }

    static TweenNode Adopt(TweenNode sequence, Tween tween)
    {
        var c = tween.Node ?? throw new ArgumentException("Only a running tween can be placed in a sequence.", nameof(tween));
        if (c.Parent != null) throw new ArgumentException("The tween is already part of a sequence.", nameof(tween));
        if (c.Started) throw new ArgumentException("A tween that has started playing cannot be placed in a sequence.", nameof(tween));
        for (var p = sequence; p != null; p = p.Parent)
            if (ReferenceEquals(p, c)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        return c;
    }
}
