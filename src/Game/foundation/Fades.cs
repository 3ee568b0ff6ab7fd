using System.Collections;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

/// <summary>
/// Timed routines that drive a value from a start to an end over a duration, handing every step's value
/// to a callback; start them with StartRoutine. The first value goes out in the starting frame, the exact
/// end value once at the end, then the completion callback. A duration of 0 or less delivers only the end.
/// </summary>
public static partial class Fades
{
    public static IEnumerator Fade(Action<float>? action, float startValue, float endValue, float duration, Action? onComplete) =>
        Run(action, startValue, endValue, duration, null, onComplete, Mix);

    public static IEnumerator Fade(Action<float>? action, float startValue, float endValue, float duration, AnimationCurve curve, Action? onComplete) =>
        Run(action, startValue, endValue, duration, Required(curve), onComplete, Mix);

    /// <summary>A running value from 0 that closes on the end by the curve's fraction of the remaining gap
    /// each frame (so its course depends on the frame rate), then lands on the end.</summary>
    public static IEnumerator Fade(Action<float>? action, float endValue, float duration, AnimationCurve curve, Action? onComplete)
    {
        Required(curve);
        float value = 0f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            value += (endValue - value) * Clamp01(curve.Evaluate(elapsed / duration));
            action?.Invoke(value);
            elapsed += GameTime.deltaTime;
            yield return null;
        }
        action?.Invoke(endValue);
        onComplete?.Invoke();
    }

    /// <summary>Progress-driven: from the next frame on, progress grows by delta time / duration and the value is
    /// start + fade(progress) × (target - start), the curve unclamped. Nothing is called when already there.</summary>
    public static IEnumerator Fade(float value, float targetValue, float duration, AnimationCurve fade, Action<float> action)
    {
        Required(fade);
        ArgumentNullException.ThrowIfNull(action);
        float start = value;
        if (targetValue == value) yield break;
        float progress = 0f;
        while (true)
        {
            yield return null;
            // A zero duration finishes in one step instead of dividing by zero.
            progress = duration > 0f ? Clamp01(progress + GameTime.deltaTime / duration) : 1f;
            value = start + fade.Evaluate(progress) * (targetValue - start);
            action(value);
            if (progress >= 1f) yield break;
        }
    }

    public static IEnumerator Fade(Action<Vector3>? action, Vector3 startValue, Vector3 endValue, float duration, Action? onComplete) =>
        Run(action, startValue, endValue, duration, null, onComplete, Mix);

    public static IEnumerator Fade(Action<Vector3>? action, Vector3 startValue, Vector3 endValue, float duration, AnimationCurve curve, Action? onComplete) =>
        Run(action, startValue, endValue, duration, Required(curve), onComplete, Mix);

    public static IEnumerator Fade(Action<Quaternion>? action, Quaternion startValue, Quaternion endValue, float duration, Action? onComplete) =>
        Run(action, startValue, endValue, duration, null, onComplete, Quaternion.Lerp);

    public static IEnumerator Fade(Action<Quaternion>? action, Quaternion startValue, Quaternion endValue, float duration, AnimationCurve curve, Action? onComplete) =>
        Run(action, startValue, endValue, duration, Required(curve), onComplete, Quaternion.Lerp);

    public static IEnumerator Fade(Action<Vector2>? action, Vector2 startValue, Vector2 endValue, float duration, Action? onComplete) =>
        Run(action, startValue, endValue, duration, null, onComplete, Mix);

    public static IEnumerator Fade(Action<Vector2>? action, Vector2 startValue, Vector2 endValue, float duration, AnimationCurve curve, Action? onComplete) =>
        Run(action, startValue, endValue, duration, Required(curve), onComplete, Mix);

    public static IEnumerator Fade(Action<Color>? action, Color startValue, Color endValue, float duration, Action? onComplete) =>
        Run(action, startValue, endValue, duration, null, onComplete, Color.LerpUnclamped);

    public static IEnumerator Fade(Action<Color>? action, Color startValue, Color endValue, float duration, AnimationCurve curve, Action? onComplete) =>
        Run(action, startValue, endValue, duration, Required(curve), onComplete, Color.LerpUnclamped);

    /// <summary>The stepping all start-to-end fades share; the fraction is clamped to 0..1.</summary>
    static IEnumerator Run<T>(Action<T>? action, T start, T end, float duration, AnimationCurve? curve, Action? onComplete, Func<T, T, float, T> mix)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float f = elapsed / duration;
            float t = Clamp01(curve != null ? curve.Evaluate(f) : f);
            action?.Invoke(mix(start, end, t));
            elapsed += GameTime.deltaTime;
            yield return null;
        }
        action?.Invoke(end);
        onComplete?.Invoke();
    }

    static float Mix(float a, float b, float t) => a + (b - a) * t;
    static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    static Vector2 Mix(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : (float.IsNaN(v) ? 0f : v);

    static AnimationCurve Required(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return curve;
    }
}
