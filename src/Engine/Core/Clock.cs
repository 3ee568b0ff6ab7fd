namespace MosaicCrew.Engine.Core;

/// <summary>Game time (scaled) and real time of the frame being run.</summary>
public sealed class Clock
{
    /// <summary>Longest real delta a single frame accepts, so a hitch never teleports the game.</summary>
    public float MaxRealDelta { get; set; } = 0.1f;
    public const float FixedDeltaTime = 1f / 60f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public double TimeExact { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;
    internal float FixedAccumulator;

    internal void Advance(float realDelta)
    {
        if (!(realDelta > 0f)) realDelta = 0f;
        float clamped = MathF.Min(realDelta, MaxRealDelta);
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = clamped * MathF.Max(0f, TimeScale);
        TimeExact += DeltaTime;
        Time = (float)TimeExact;
        FrameCount++;
    }
}

/// <summary>Static access to the running clock for game code.</summary>
public static class GameTime
{
    static Clock C => Runtime.Current.Clock;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float time => C.Time;
    public static float unscaledTime => C.UnscaledTime;
    public static int frameCount => C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int targetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
