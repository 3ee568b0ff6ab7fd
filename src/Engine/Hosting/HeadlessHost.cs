using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Hosting;

/// <summary>Runs the real frame loop without a window, with a fixed delta.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float delta = 1f / 60f)
    {
        Runtime = runtime;
        Delta = delta;
    }

    public Runtime Runtime { get; }
    public float Delta { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.Step(Delta);
    }

    /// <summary>Steps until game time has advanced by <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        double end = Runtime.Clock.TimeExact + seconds - 1e-6;
        int guard = 0;
        while (Runtime.Clock.TimeExact < end && !Runtime.QuitRequested && guard++ < 10_000_000) Runtime.Step(Delta);
    }

    /// <summary>Steps until the condition holds or the game-time limit passes; tells which.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Runtime.Clock.TimeExact + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.TimeExact >= end || Runtime.QuitRequested) return false;
            Runtime.Step(Delta);
        }
        return true;
    }
}
