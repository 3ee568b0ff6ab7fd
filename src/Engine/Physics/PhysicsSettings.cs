using System.Numerics;

namespace MosaicCrew.Engine.Physics;

/// <summary>Process-wide physics settings; hosts set them before the first scene is built.</summary>
public static class PhysicsSettings
{
    /// <summary>
    /// Solves contacts in a repeatable order so a run with a fixed seed replays exactly. Slower than the
    /// default solver; the host turns it on when it is given a seed.
    /// </summary>
    public static bool Deterministic { get; set; }

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Boxes come to rest this much lower than their ideal height (the solver's allowed penetration).
    /// Poses are shifted by it between the simulation and the transforms, so resting pieces are drawn
    /// exactly on the ground.
    /// </summary>
    public static float RestingOffset { get; set; } = 0.01f;

    /// <summary>With at least this many awake bodies a step is spread over the worker threads.</summary>
    public static int ParallelAwakeBodies { get; set; } = 400;

    /// <summary>Seconds a body must stay nearly still before it falls asleep.</summary>
    public static float SleepDelay { get; set; } = 0.25f;

    /// <summary>
    /// Below this speed (units and radians per second) a body counts as nearly still. Low enough that a
    /// piece just starting to fall or tip is not caught asleep, high enough that a pile woken by a
    /// neighbour being taken away settles back to sleep within a few steps.
    /// </summary>
    public static float SleepSpeed { get; set; } = 0.05f;

    /// <summary>
    /// A body moving or turning at least this fast (units or radians per second) wakes a body resting fixed
    /// that it comes near, so a dropped, flung, falling or pushed piece moves what it hits; one that only
    /// rocks or settles (woken by a neighbour, a few tenths of a unit per second) leans on it as on the
    /// ground, so a wake spreads no further than what really moves. With 300 workers at the piles this keeps
    /// about a third as many bodies awake as 0.1 did.
    /// </summary>
    public static float WakeSpeed { get; set; } = 0.6f;

    /// <summary>How near (units) a resting body must be to one taken away to be woken by it.</summary>
    public static float TouchMargin { get; set; } = 0.02f;
}
