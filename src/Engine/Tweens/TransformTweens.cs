using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Tweens;

/// <summary>Tweens of a transform. Each starts from the value the transform has when the tween begins.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Start(transform, TweenKind.Move, end, duration);

    /// <summary>Moves only the world height.</summary>
    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        Start(transform, TweenKind.MoveY, new Vector3(0f, y, 0f), duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Start(transform, TweenKind.LocalMove, end, duration);

    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Start(transform, TweenKind.Scale, end, duration);

    public static Tween ScaleTo(this Transform transform, float uniform, float duration) =>
        Start(transform, TweenKind.Scale, new Vector3(uniform), duration);

    /// <summary>Turns to a world rotation along the shorter arc.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion end, float duration)
    {
        var n = Rent(transform, TweenKind.Rotate, duration);
        n.ToRotation = Quaternion.Normalize(end);
        return new Tween(n);
    }

    /// <summary>Hops to <paramref name="end"/> in <paramref name="jumps"/> arcs (0: a straight move), each rising
    /// <paramref name="height"/> above the straight line; snapping rounds the position to whole units.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration, bool snapping = false)
    {
        var n = Rent(transform, TweenKind.Jump, duration);
        n.To = end;
        n.JumpHeight = height;
        n.JumpCount = Math.Max(0, jumps);
        n.Snapping = snapping;
        return new Tween(n);
    }

    /// <summary>Moves from where the transform is through <paramref name="points"/> in order at one speed
    /// along the whole length, ending exactly on the last point. <paramref name="resolution"/> is the number
    /// of samples per segment of a smooth path.</summary>
    public static Tween FollowPath(this Transform transform, IReadOnlyList<Vector3> points, float duration,
        PathMode mode = PathMode.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        var n = Rent(transform, TweenKind.Path, duration);
        for (int i = 0; i < points.Count; i++) n.Points.Add(points[i]);
        n.PathMode = mode;
        n.Resolution = Math.Max(1, resolution);
        return new Tween(n);
    }

    /// <summary>Shakes the local scale around its value and returns to it. <paramref name="vibrato"/> is
    /// swings per second, <paramref name="randomness"/> (0..180 degrees) how far each swing may turn from
    /// the opposite of the last; <paramref name="fullRandomness"/> false gives an even back-and-forth.</summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool fullRandomness = true) =>
        ShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut, fullRandomness);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool fullRandomness = true)
    {
        var n = Rent(transform, TweenKind.ShakeScale, duration);
        n.ShakeStrength = strength;
        n.Vibrato = Math.Max(0, vibrato);
        n.Randomness = randomness;
        n.FadeOut = fadeOut;
        n.FullRandomness = fullRandomness;
        return new Tween(n);
    }

    /// <summary>Stops, without completing, the tweens registered with this transform.</summary>
    public static int KillTweens(this Transform transform) => Runtime.Current.Tweens.KillTweensOf(transform);

    public static bool IsTweening(this Transform transform) => Runtime.Current.Tweens.IsTweening(transform);

    static Tween Start(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        var n = Rent(transform, kind, duration);
        n.To = end;
        return new Tween(n);
    }

    static TweenNode Rent(Transform transform, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var n = Runtime.Current.Tweens.Rent(kind, duration);
        n.SetDriven(transform);
        return n;
    }
}
