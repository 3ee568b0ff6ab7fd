/*
 * Plays two levels with the automatic player and writes the trace, the result table and up to five
 * problems to the test output; it asserts nothing, so only an exception fails it.
 */
using MosaicCrew.Gameplay;
using Xunit.Abstractions;

namespace MosaicCrew.Tests.Balance;

public sealed class AutoPlaySpike(ITestOutputHelper output)
{
    [Theory]
    [InlineData("heart")]
    [InlineData("sailboat")]
    public void Spike(string level)
    {
        var w = new StringWriter(); var r = new AutoPlayer { trace = w }.Play(level); output.WriteLine(w.ToString());
        output.WriteLine(AutoPlayReport.Table(new[] { r }));
        output.WriteLine($"real {r.realSeconds:0.0} s first {r.firstPurchase} colours {r.colorsBought}");
        foreach (var p in r.problems.Take(5)) output.WriteLine(p);
    }
}
