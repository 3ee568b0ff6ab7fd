/*
 * Lays pieces of the open red pile in a FlowWorld whose workers are frozen, then checks the oval
 * that PileShadow fits to what is left. The tests call Refit themselves after each change and read
 * extents, opacity and enabled from the same shadow object, so a reading is only as new as the
 * last Refit.
 */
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
        // The loop stops at the first refit that turns the shadow off, so last keeps the extents
        // of the final oval that was still drawn.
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

    [Fact]
    public void Two_strays_at_the_ends_of_a_pile_cast_a_faint_shadow_not_a_dark_oval_of_bare_ground()
    {
        using var w = new FlowWorld(reds: 5, greens: 2);
        w.FreezeWorkers();
        var red = w.Puzzles.currentPuzzleParents.Single(g => !g.isLocked);
        var shadow = red.GetComponent<PileShadow>()!;
        shadow.Refit();
        float whole = shadow.shadow!.opacity;
        // Copied so that the pairs can be measured. Pairing the list with itself also yields each
        // piece with itself at distance 0, which cannot win while two pieces lie apart.
        var pieces = red.currentPuzzles.ToList();
        // Keep the two pieces farthest apart; lay the others.
        var (a, b) = pieces.SelectMany(p => pieces, (p, q) => (p, q))
            .MaxBy(t => System.Numerics.Vector3.Distance(t.p.Transform.Position, t.q.Transform.Position));
        foreach (var piece in pieces.Where(p => p != a && p != b))
        {
            w.Puzzles.RemoveLevelPuzzle(piece);
            piece.OnPlace(0f);
        }
        shadow.Refit();
        Assert.True(shadow.shadow.enabled);
        // Two far ends still span a long oval, so opacity has to show how little lies under it:
        // below 60 percent of the full pile's value.
        Assert.True(shadow.shadow.opacity < whole * 0.6f, $"{shadow.shadow.opacity} of {whole} under two strays");
    }
}
