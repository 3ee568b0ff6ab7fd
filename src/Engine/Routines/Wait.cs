namespace MosaicCrew.Engine.Routines;

/// <summary>
/// Yield values of a timed routine. Yielding null waits one frame. A <see cref="WaitSeconds"/> is meant to
/// be kept and reused (its seconds may be changed between yields), so waiting makes no garbage.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Waits until the condition is true, checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; set; }
}

public static class Wait
{
    /// <summary>One frame.</summary>
    public const object? NextFrame = null;
}
