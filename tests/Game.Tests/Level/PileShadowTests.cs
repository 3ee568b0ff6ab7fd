using MosaicCrew.Level;
using MosaicCrew.Tests.Flow;

namespace MosaicCrew.Tests.Level;

public class PileShadowTests
{
    [Fact]
    public void A_piles_shadow_shrinks_with_the_pieces_left_in_it_and_goes_with_the_last()
    {
        using var w = new FlowWorld(reds: 5, greens: 2);
        w.FreezeWorkers();
        var red = w.Puzzles.currentPuzzleParents.Single(g => !g.isLocked);
        var shadow = red.GetComponent<PileShadow>()!;
        shadow.Refit();
        var full = shadow.shadow!.extents;
        Assert.True(shadow.shadow.enabled && full.X > PileShadow.MARGIN && full.Y > PileShadow.MARGIN);

        // Pieces laid one by one: the oval never grows, and it is gone once the pile is.
        var last = full;
        foreach (var piece in red.currentPuzzles)
        {
            w.Puzzles.RemoveLevelPuzzle(piece);
            piece.OnPlace(0f);
            shadow.Refit();
            if (!shadow.shadow.enabled) break;
            Assert.True(shadow.shadow.extents.X <= last.X + 1e-4f && shadow.shadow.extents.Y <= last.Y + 1e-4f);
            last = shadow.shadow.extents;
        }
        Assert.False(shadow.shadow.enabled);
        Assert.True(last.X < full.X || last.Y < full.Y);
    }
}
