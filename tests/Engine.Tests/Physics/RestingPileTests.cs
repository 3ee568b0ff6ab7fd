using System.Numerics;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Engine.Tests.Physics;

/// <summary>
/// Pieces at rest are fixed where they lie and cost nothing; taking one wakes only what touched it, and a
/// piece falling onto a pile knocks the pieces it hits.
/// </summary>
public sealed class RestingPileTests
{
    readonly PhysicsScene s = new();

    // A 6 x 6 bottom layer with a 5 x 5 layer laid on it like bricks, settled.
    (RigidBody[,] lower, RigidBody[,] upper) Pile()
    {
        var lower = new RigidBody[6, 6];
        var upper = new RigidBody[5, 5];
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++) lower[x, z] = s.Piece(new Vector3(x * 0.55f, PhysicsScene.RestY, z * 0.55f));
        for (int x = 0; x < 5; x++)
            for (int z = 0; z < 5; z++) upper[x, z] = s.Piece(new Vector3(0.275f + x * 0.55f, PhysicsScene.RestY + 0.202f, 0.275f + z * 0.55f));
        Assert.True(s.World.Settle());
        return (lower, upper);
    }

    [Fact]
    public void A_settled_pile_is_fixed_in_place_and_no_body_in_it_is_simulated()
    {
        var (lower, upper) = Pile();
        Assert.All(lower.Cast<RigidBody>().Concat(upper.Cast<RigidBody>()), p => Assert.True(p.IsFixedAtRest));
        // Laid at rest, the pieces are fixed at once; the simulation lets go of them in its next step.
        s.Runtime.Step(1f / 60f);
        s.Runtime.Step(1f / 60f);
        Assert.Equal(0, s.World.AwakeCount);
        Assert.All(upper.Cast<RigidBody>(), p => Assert.Equal(0.3f, p.Transform.Position.Y, 0.012f));
    }

    [Fact]
    public void Taking_a_piece_wakes_only_the_pieces_that_touched_it_and_the_rest_stay_fixed()
    {
        var (lower, upper) = Pile();
        // A corner piece of the bottom layer carries one brick of the upper layer.
        lower[0, 0].isKinematic = true;
        var woken = lower.Cast<RigidBody>().Concat(upper.Cast<RigidBody>()).Where(p => p != lower[0, 0] && !p.IsFixedAtRest).ToList();
        Assert.Contains(upper[0, 0], woken);
        Assert.InRange(woken.Count, 1, 4);

        for (int i = 0; i < 60; i++)
        {
            s.Runtime.Step(1f / 60f);
            Assert.True(upper[4, 4].IsFixedAtRest && lower[5, 5].IsFixedAtRest && lower[3, 3].IsFixedAtRest, "far pieces are not woken");
            Assert.InRange(s.World.AwakeDynamicCount, 0, 10);
        }
        Assert.True(s.Host.RunUntil(() => s.World.AwakeDynamicCount == 0, 5f), "what was woken comes to rest again");
    }

    // Laid as a level lays its piles: each layer on the one below with a hair of a gap, never settled.
    (RigidBody[,] lower, RigidBody[,] upper) LaidPile()
    {
        var lower = new RigidBody[3, 3];
        var upper = new RigidBody[2, 2];
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++) lower[x, z] = s.Piece(new Vector3(x * 0.55f, PhysicsScene.RestY, z * 0.55f));
        for (int x = 0; x < 2; x++)
            for (int z = 0; z < 2; z++) upper[x, z] = s.Piece(new Vector3(0.275f + x * 0.55f, PhysicsScene.RestY + 0.21f, 0.275f + z * 0.55f));
        return (lower, upper);
    }

    [Fact]
    public void A_pile_laid_layer_on_layer_starts_at_rest_without_settling()
    {
        var (lower, upper) = LaidPile();
        var all = lower.Cast<RigidBody>().Concat(upper.Cast<RigidBody>()).ToList();
        Assert.All(all, p => Assert.True(p.IsFixedAtRest));
        var before = all.Select(p => p.Transform.Position).ToList();
        for (int i = 0; i < 30; i++) s.Runtime.Step(1f / 60f);
        Assert.Equal(0, s.World.AwakeCount);
        Assert.Equal(before, all.Select(p => p.Transform.Position));
    }

    [Theory]
    [InlineData(0.35f, 0f)]    // in the air above the layer: it falls
    [InlineData(0.21f, 0.45f)] // its centre beyond the piece under it: it tips off
    public void A_piece_laid_without_support_under_its_centre_is_simulated(float lift, float overhang)
    {
        var under = s.Piece(new Vector3(0f, PhysicsScene.RestY, 0f));
        var piece = s.Piece(new Vector3(overhang, PhysicsScene.RestY + lift, 0f));
        Assert.True(under.IsFixedAtRest);
        Assert.False(piece.IsFixedAtRest);
        var start = piece.Transform.Position;
        for (int i = 0; i < 30; i++) s.Runtime.Step(1f / 60f);
        Assert.True(piece.Transform.Position.Y < start.Y - 0.02f, "it came down");
    }

    [Fact]
    public void Taking_a_piece_from_the_top_wakes_nothing_and_taking_one_from_under_wakes_what_lay_on_it()
    {
        var (lower, upper) = LaidPile();
        upper[0, 0].isKinematic = true;
        Assert.All(lower.Cast<RigidBody>().Concat(upper.Cast<RigidBody>()).Where(p => p != upper[0, 0]), p => Assert.True(p.IsFixedAtRest));

        // The middle piece of the bottom layer carries all four upper bricks; its neighbours beside it lose nothing.
        lower[1, 1].isKinematic = true;
        Assert.All(new[] { upper[0, 1], upper[1, 0], upper[1, 1] }, p => Assert.False(p.IsFixedAtRest));
        Assert.All(lower.Cast<RigidBody>().Where(p => p != lower[1, 1]), p => Assert.True(p.IsFixedAtRest));
        Assert.True(s.Host.RunUntil(() => s.World.AwakeDynamicCount == 0, 5f), "what was woken comes to rest again");
    }

    // Only moved bodies are read each step; a move by hand, of the piece or of what it hangs under, must
    // still reach the simulation.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_piece_moved_by_hand_falls_from_its_new_place(bool throughParent)
    {
        var holder = MosaicCrew.Engine.Core.SceneObject.Create("holder");
        var piece = s.Piece(new Vector3(0f, PhysicsScene.RestY, 0f));
        piece.Transform.SetParent(holder.Transform, true);
        Assert.True(s.Host.RunUntil(() => piece.IsFixedAtRest, 2f));

        if (throughParent) holder.Transform.Position = new Vector3(3f, 2f, 0f);
        else piece.Transform.Position = new Vector3(3f, 2f, 0f);
        s.Runtime.Step(1f / 60f);
        Assert.False(piece.IsFixedAtRest);
        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 4f));
        Assert.Equal(3f, piece.Transform.Position.X, 0.05f);
        Assert.Equal(PhysicsScene.RestY, piece.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_piece_dropped_on_a_pile_knocks_the_pieces_it_hits_and_all_come_to_rest_again()
    {
        var (lower, upper) = Pile();
        var start = upper[2, 2].Transform.Position;
        var dropped = s.Piece(new Vector3(start.X + 0.1f, 1.25f, start.Z));
        bool knocked = false;
        for (int i = 0; i < 120 && !knocked; i++)
        {
            s.Runtime.Step(1f / 60f);
            knocked = !upper[2, 2].IsFixedAtRest;
        }
        Assert.True(knocked, "the piece hit was woken");
        Assert.True(s.Host.RunUntil(() => s.World.AwakeDynamicCount == 0, 5f));
        Assert.True(dropped.IsFixedAtRest);
        Assert.True(dropped.Transform.Position.Y > 0.35f, "it lies on the pile, not through it");
        Assert.True(lower[5, 5].IsFixedAtRest);
    }
}
