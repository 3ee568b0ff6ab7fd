using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tweens;

/// <summary>
/// Handle to a running tween. Setters return the handle for chaining; on a tween that has finished or been
/// killed they do nothing, so a stored handle is always safe to use (the default handle is never active).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenNode? node;
    readonly int generation;

    internal Tween(TweenNode node)
    {
        this.node = node;
        generation = node.Generation;
    }

    internal TweenNode? Node => IsActive ? node : null;

    /// <summary>True until the tween completes or is killed (also while waiting out its delay).</summary>
    public bool IsActive => node != null && node.Generation == generation && node.Running && !node.Dropped;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>The object kill and query find this tween by; by default what it drives.</summary>
    public object? Target => Node?.Target;

    public Tween WithEase(Ease ease)
    {
        if (Node is { } n) { n.Ease = ease; n.Curve = null; }
        return this;
    }

    /// <summary>Shapes the tween by a curve over 0..1 instead of an ease.</summary>
    public Tween WithCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Node is { } n) n.Curve = curve;
        return this;
    }

    public Tween WithDelay(float seconds)
    {
        if (Node is { } n && !n.Started && n.Parent == null) n.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all; -1 loops without end.</summary>
    public Tween WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (Node is { } n) { n.Loops = count < 0 ? -1 : Math.Max(1, count); n.LoopMode = mode; }
        return this;
    }

    /// <summary>Runs on real time, unaffected by the game's time scale (menus over a paused game).</summary>
    public Tween WithUnscaledTime(bool unscaled = true)
    {
        if (Node is { } n) n.Unscaled = unscaled;
        return this;
    }

    /// <summary>Registers the tween with another object for kill and query; it also stops when that one dies.</summary>
    public Tween WithTarget(object? target)
    {
        if (Node is { } n) n.SetTarget(target);
        return this;
    }

    /// <summary>Called after every change of value.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Node is { } n) n.OnUpdate = action;
        return this;
    }

    /// <summary>Called once when the last loop ends; never after a kill.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Node is { } n) n.OnComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it. Harmless on an inactive handle.</summary>
    public void Kill()
    {
        if (Node is { } n) Runtime.Current.Tweens.Kill(n);
    }

    /// <summary>Jumps to the end value and completes now (an endless tween stops where it is, completed).</summary>
    public void Complete()
    {
        if (Node is { } n) Runtime.Current.Tweens.Complete(n);
    }

    public bool Equals(Tween other) => ReferenceEquals(node, other.node) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(node, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // Entry points on the current runtime's tween system.

    public static Sequence Sequence() => Runtime.Current.Tweens.Sequence();

    public static Tween Float(float from, float to, float duration, Action<float> setter) =>
        Runtime.Current.Tweens.Float(from, to, duration, setter);

    public static int KillTweensOf(object target) => Runtime.Current.Tweens.KillTweensOf(target);

    public static bool IsTweening(object target) => Runtime.Current.Tweens.IsTweening(target);
}
