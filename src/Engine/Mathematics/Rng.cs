using System.Numerics;

namespace MosaicCrew.Engine.Mathematics;

/// <summary>
/// The one global random generator of the game's rules. Integer ranges exclude the upper bound, float
/// ranges include both. Purely visual randomness draws from <see cref="Visual"/> instead, so the look of an
/// effect never changes how a seeded game plays.
/// </summary>
public static class Rng
{
    static readonly RandomStream global = new(Environment.TickCount);

    /// <summary>For effects only (particles, wobbles): never consulted by the game's rules.</summary>
    public static readonly RandomStream Visual = new(0x5EED);

    public static int SeedValue => global.SeedValue;

    /// <summary>Counts draws; tests use it to prove that nothing was drawn.</summary>
    public static long Draws => global.Draws;

    /// <summary>Seeds both streams, so a seeded run replays its effects too.</summary>
    public static void Seed(int seed)
    {
        global.Seed(seed);
        Visual.Seed(seed ^ 0x5EED);
    }

    public static int Range(int min, int max) => global.Range(min, max);
    public static float Range(float min, float max) => global.Range(min, max);
    public static float Value => global.Value;
    public static Vector3 InsideUnitSphere => global.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => global.InsideUnitCircle;
    public static Vector3 OnUnitSphere => global.OnUnitSphere;
}
