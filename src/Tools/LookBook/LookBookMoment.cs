namespace MosaicCrew.Tools.LookBook;

/// <summary>
/// One picture of the look book: a level at a fixed seed, a script that brings it to the moment, and how
/// many frames are drawn before the picture is taken (so motion, particles and poses are under way).
/// A filter, when given, is applied to every pixel of the finished picture (a simulated way of seeing it).
/// </summary>
public sealed record LookBookMoment(string name, string level, int seed, Action<MomentDriver> script, Func<Engine.Mathematics.Color, Engine.Mathematics.Color>? filter = null)
{
    public override string ToString() => name;
}
