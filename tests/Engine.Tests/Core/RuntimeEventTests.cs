/*
 * Checks that RuntimeEvent keeps separate listeners for each Runtime, copes with a listener
 * removing itself, and raises without allocating. Creating a Runtime makes it the current one, and
 * Add, Remove and Raise act on whichever is current, so the order of these calls matters.
 */
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Tests.Core;

/// <summary>A game-wide event kept per runtime: two games in one process each hear only their own.</summary>
public sealed class RuntimeEventTests
{
    [Fact]
    public void Each_game_hears_only_its_own_raises_in_the_order_its_listeners_joined()
    {
        var money = new RuntimeEvent<float>();
        var heard = new List<string>();
        var first = new Runtime();
        money.Add(v => heard.Add($"first A {v}"));
        money.Add(v => heard.Add($"first B {v}"));
        var second = new Runtime();
        money.Add(v => heard.Add($"second {v}"));

        first.MakeCurrent();
        money.Raise(1f);
        second.MakeCurrent();
        money.Raise(2f);

        Assert.Equal(["first A 1", "first B 1", "second 2"], heard);
    }

    [Fact]
    public void A_listener_that_leaves_while_it_is_told_is_told_this_once_and_not_again()
    {
        var speed = new RuntimeEvent<float, bool>();
        new Runtime();
        int told = 0;
        // Declared before it is assigned, because the lambda has to name itself in order to leave.
        Action<float, bool>? once = null;
        once = (_, _) => { told++; speed.Remove(once!); };
        speed.Add(once);
        speed.Add((_, _) => told += 10);

        speed.Raise(1f, true);
        speed.Raise(1f, false);

        // The first raise reaches both listeners (1 + 10), the second just the remaining one (10),
        // which makes 21.
        Assert.Equal(21, told);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var money = new RuntimeEvent<float>();
        new Runtime();
        float sum = 0f;
        money.Add(v => sum += v);
        // Raised once before measuring, so that first-call costs stay out of the count. Its 0
        // leaves the sum at exactly 1000.
        money.Raise(0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) money.Raise(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000f, sum);
    }
}
