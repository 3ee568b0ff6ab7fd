using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace MosaicCrew.Engine.Physics;

/// <summary>
/// Runs the simulation's contact path once, in a small world of its own on a worker, while the host
/// boots. The physics library's solver is compiled only at run time (much of it is marked to be compiled
/// at full speed on first use, and its collections over its own value types are in no ahead-of-time image),
/// so without this the first pieces to touch in play, a thrown piece landing, stall that frame by 15 to
/// 30 ms with 300 workers at work. The first scene world waits for it before it makes a body, so the
/// library's body numbering stays the same from run to run.
/// </summary>
public static class PhysicsWarmUp
{
    static readonly Lock gate = new();
    static Task? running;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        lock (gate) running ??= Task.Run(Run);
    }

    /// <summary>Waits for a warm-up that was started; returns at once when none was.</summary>
    internal static void WaitForIt()
    {
        Task? task;
        lock (gate) task = running;
        // A warm-up that failed only leaves the compiling to play; it never stops a world from being made.
        try { task?.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>Whether a started warm-up has finished (tests).</summary>
    internal static bool Finished
    {
        get { lock (gate) return running is { IsCompleted: true }; }
    }

    static void Run()
    {
        using var world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40f, 10f, 40f));
        ground.Position = new JVector(0f, -5f, 0f);
        ground.MotionType = MotionType.Static;
        int deactivated = 0;
        world.IslandDeactivated += _ => deactivated++;

        // A small pile, one piece dropped on it at an angle and one flung into it: box on box, box on
        // ground, resting contacts kept from step to step and deep ones found afresh.
        var boxes = new List<JBody>();
        // Enough of them that the contact list is sorted in parts and the contact table grows.
        for (int i = 0; i < 36; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(0.9f, 0.35f, 0.9f));
            b.Position = new JVector((i % 4) * 0.95f, 0.18f + (i / 12) * 0.36f, (i / 4 % 3) * 0.95f);
            b.DeactivationTime = TimeSpan.FromSeconds(PhysicsSettings.SleepDelay);
            b.DeactivationThreshold = (PhysicsSettings.SleepSpeed, PhysicsSettings.SleepSpeed);
            boxes.Add(b);
        }
        boxes[^1].Orientation = JQuaternion.CreateRotationZ(0.6f);
        boxes[^1].Position = new JVector(1f, 1.6f, 0.2f);
        boxes[0].Velocity = new JVector(3f, 0.5f, 0f);

        const float step = 1f / 60f;
        // Both solvers: seeded runs use the repeatable one, free play the other.
        world.SolveMode = SolveMode.Regular;
        for (int i = 0; i < 45; i++) world.Step(step, false);
        world.SolveMode = SolveMode.Deterministic;
        foreach (var b in boxes) b.SetActivationState(true);
        boxes[2].Velocity = new JVector(-2f, 1f, 0.5f);
        for (int i = 0; i < 45; i++) world.Step(step, false);

        // What a pick-up does: a piece taken out of contacts, another put back, one taken away.
        boxes[1].MotionType = MotionType.Static;
        world.Remove(boxes[4]);
        for (int i = 0; i < 10; i++) world.Step(step, false);
        boxes[1].MotionType = MotionType.Dynamic;
        boxes[1].SetActivationState(true);
        for (int i = 0; i < 10; i++) world.Step(step, false);
        world.ForceSleepIsland(boxes[1].Island);
        world.Step(step, false);
        GC.KeepAlive(deactivated);
    }
}
