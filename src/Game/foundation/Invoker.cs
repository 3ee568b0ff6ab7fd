using System.Collections;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Routines;

namespace MosaicCrew.Foundation;

/// <summary>Deferred actions as timed routines; start them with StartRoutine on the component that owns them.</summary>
public static class Invoker
{
    /// <summary>Calls <paramref name="action"/> once <paramref name="delay"/> seconds of game time have passed (0 or less: next frame).</summary>
    public static IEnumerator WaitAndInvoke(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    /// <summary>Waits for the condition; the time-out is tested first, so maxTime 0 always fails.</summary>
    public static IEnumerator WaitForTrue(Func<bool> condition, float maxTime, Action? onSuccess, Action? onFailure)
    {
        float elapsed = 0f;
        while (!condition() && elapsed < maxTime)
        {
            yield return null;
            elapsed += GameTime.deltaTime;
        }
        if (elapsed >= maxTime && onFailure != null) onFailure();
        else onSuccess?.Invoke();
    }

    /// <summary>Calls <paramref name="onSuccess"/> when the condition holds or the time is up, whichever comes first.</summary>
    public static IEnumerator WaitForTrue(Func<bool> condition, float maxTime, Action onSuccess) =>
        WaitForTrue(condition, maxTime, onSuccess, null);
}
