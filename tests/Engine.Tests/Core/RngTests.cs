/*
 * Checks the bounds of the random draws and that a seed makes them repeatable; the generator is
 * static, so each test seeds it first.
 */
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tests.Core;

public sealed class RngTests
{
    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_floats_stay_inside_both()
    {
        Rng.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(Rng.Range(0, 3));
            float f = Rng.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.True(Rng.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Rng.InsideUnitCircle.LengthSquared() <= 1f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        // An empty range returns its bound instead of failing.
        Assert.Equal(5, Rng.Range(5, 5));
    }

    [Fact]
    public void A_seed_replays_the_same_draws()
    {
        Rng.Seed(42);
        // ToArray makes the draws now. Left lazy, they would be made after the second Seed, mixed
        // with those they are compared with.
        var first = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 1000)));
    }
}
