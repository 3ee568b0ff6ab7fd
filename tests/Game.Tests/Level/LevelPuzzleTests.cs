/*
 * Follows single pieces through pickup, drop and placement, and looks at their colours and the
 * locks of their groups. The tests set up a board with BoardFixture, start it, and then call
 * RemoveLevelPuzzle followed by Pickup, Drop or OnPlace directly, without workers. Where physics
 * or animation matters, they step the simulation for a set time and check where things have ended
 * up. CarriedStack prepares a stack on a carrier for the test that runs two games together.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;
using static MosaicCrew.Tests.Level.BoardFixture;

namespace MosaicCrew.Tests.Level;

public class LevelPuzzleTests
{
    [Fact]
    public void Pieces_stack_0_2_apart_on_the_carrier_and_drop_back_from_1_25()
    {
        // Unlocking entry 0 opens the red group, so its pieces are on offer and can be claimed.
        var f = new BoardFixture(Row(Red, Red, Red), scene: s => s.unlocked = new() { 0 }).Start();
        var carrier = SceneObject.Create("Carrier");
        carrier.Transform.Position = new Vector3(3f, 0f, 3f);
        var backpack = SceneObject.Create("Backpack", carrier.Transform);
        backpack.Transform.LocalPosition = new Vector3(0f, 1f, -0.3f);
        var pieces = f.Group(Red).currentPuzzles;
        for (int i = 0; i < 3; i++)
        {
            // Claiming takes the piece off the available list; Pickup then attaches it at slot i.
            // With all three claimed, the count of pieces left below is 0.
            f.Puzzles.RemoveLevelPuzzle(pieces[i]);
            pieces[i].Pickup(backpack.Transform, i);
        }
        Assert.Equal(new[] { 0f, 0.2f, 0.4f }, pieces.Select(p => p.Transform.LocalPosition.Y));
        // A carried piece is kinematic, so gravity does not pull it off the stack.
        Assert.All(pieces, p => Assert.True(p.rBody!.isKinematic));
        Assert.All(pieces, p => Assert.Same(backpack.Transform, p.Transform.Parent));
        Assert.Equal(0, f.Puzzles.LevelPuzzleLeft());

        var dropped = pieces[2];
        // The piece hung at 1 + 2 * 0.2 = 1.4. The drop sets its height to 1.25, frees it from the
        // backpack and puts it back on offer.
        dropped.Drop();
        Assert.Null(dropped.Transform.Parent);
        Assert.False(dropped.rBody!.isKinematic);
        Assert.Equal(1.25f, dropped.Transform.Position.Y);
        Assert.Equal(3f, dropped.Transform.Position.X, 3);
        Assert.Equal(new[] { dropped }, f.Puzzles.availablePuzzles);
        // It falls and rests on the ground.
        f.Steps(2f);
        Assert.InRange(dropped.Transform.Position.Y, -0.3f, -0.2f);
    }

    [Fact]
    public void A_whole_stack_dropped_at_once_fans_out_and_comes_to_rest_near_its_carrier()
    {
        var colours = Enumerable.Repeat(Red, 12).ToArray();
        var f = new BoardFixture(Row(colours), scene: s => s.unlocked = new() { 0 }).Start();
        var carrier = SceneObject.Create("Carrier");
        carrier.Transform.Position = new Vector3(3f, 0f, 3f);
        var backpack = SceneObject.Create("Backpack", carrier.Transform);
        backpack.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var pieces = f.Group(Red).currentPuzzles;
        for (int i = 0; i < pieces.Count; i++)
        {
            f.Puzzles.RemoveLevelPuzzle(pieces[i]);
            pieces[i].Pickup(backpack.Transform, i);
        }
        // All twelve drop without a step in between, so the drops themselves have to spread the
        // pieces; physics has not yet had a chance to part them.
        foreach (var p in pieces) p.Drop();

        Assert.Equal(3f, pieces[0].Transform.Position.X, 3); // the first keeps its place
        f.Steps(3f);
        foreach (var p in pieces)
        {
            var at = p.Transform.Position;
            // Measures across the ground only, since height has its own check. Overlapping bodies
            // pushed apart too hard would land beyond this range.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(3f, 3f)) < 3.5f, $"{p.Name} flung to {at}");
            // Down from the stack (its top was over 3 units up): on the ground or on a few fallen pieces.
            Assert.InRange(at.Y, -0.4f, 1.0f);
        }
    }

    [Fact]
    public void Stacks_dropped_in_two_games_at_once_each_fan_out()
    {
        // Games side by side in one process (the tests run so): one game's drop between another's pieces
        // must not start that stack's fan-out again, which would put two pieces in one spot.
        var first = CarriedStack(12);
        var second = CarriedStack(1);
        // The runtime is switched before each batch because a drop works on the game that is
        // current. The other game's drop thus falls between the first six and the last six of this
        // stack.
        first.f.Runtime.MakeCurrent();
        foreach (var p in first.pieces.Take(6)) p.Drop();
        second.f.Runtime.MakeCurrent();
        second.pieces[0].Drop();
        first.f.Runtime.MakeCurrent();
        foreach (var p in first.pieces.Skip(6)) p.Drop();

        // Read before a step is run, so these are the spots the drops chose and not where physics
        // moved the pieces.
        var spots = first.pieces.Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Z)).ToList();
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
                Assert.True(Vector2.Distance(spots[i], spots[j]) > 0.3f, $"pieces {i} and {j} dropped at {spots[i]} and {spots[j]}");
    }

    /// <summary>
    /// Starts a game with count red pieces, all claimed and stacked on a backpack at (3, 1, 3).
    /// Each call makes its own fixture, and the caller chooses which runtime is current before
    /// dropping.
    /// </summary>
    static (BoardFixture f, List<LevelPuzzle> pieces) CarriedStack(int count)
    {
        var f = new BoardFixture(Row(Enumerable.Repeat(Red, count).ToArray()), scene: s => s.unlocked = new() { 0 }).Start();
        var carrier = SceneObject.Create("Carrier");
        carrier.Transform.Position = new Vector3(3f, 0f, 3f);
        var backpack = SceneObject.Create("Backpack", carrier.Transform);
        backpack.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var pieces = f.Group(Red).currentPuzzles.ToList();
        for (int i = 0; i < pieces.Count; i++)
        {
            f.Puzzles.RemoveLevelPuzzle(pieces[i]);
            pieces[i].Pickup(backpack.Transform, i);
        }
        return (f, pieces);
    }

    [Fact]
    public void A_placed_piece_sits_on_its_tile_without_physics()
    {
        var f = new BoardFixture(Row(Red, Red), scene: s => s.unlocked = new() { 0 }).Start();
        var piece = f.Group(Red).currentPuzzles[1];
        // Kept before the placement so that the checks use the tile the piece was meant for.
        var tile = piece.levelTile!;
        // The argument is the payment for the piece: the wallet holds 5 afterwards.
        piece.OnPlace(5f);
        Assert.Same(tile.Transform, piece.Transform.Parent);
        Assert.Equal(Vector3.Zero, piece.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), piece.Transform.LocalScale);
        Assert.Null(piece.GetComponent<RigidBody>());
        Assert.Null(piece.GetComponent<BoxCollider>());
        Assert.True(tile.isCompleted);
        Assert.Equal(5f, f.Wallet.GetMoney());
        // Half a second of simulation shows that nothing moves the piece once its body and
        // collider are gone.
        f.Steps(0.5f);
        Assert.Equal(tile.Transform.Position, piece.Transform.Position);
    }

    [Fact]
    public void Locked_pieces_show_the_lock_colour_and_unlocked_ones_their_display_colour_at_every_detail_level()
    {
        var f = new BoardFixture(Row(Red, Green), scene: s => { s.unlocked = new() { 0 }; s.lockColor = Color.FromBytes(200, 200, 204); });
        // Set before Start so that the pieces are coloured with it. It differs from the pixel
        // colour, by which Group still finds the group, so the test can tell the two apart.
        f.Preset.puzzleSettings[0].targetColor = Color.FromBytes(255, 80, 90);
        f.Start();
        // Gathers the material colours of all renderers over all detail levels, so a level left in
        // the wrong colour is noticed.
        static IEnumerable<Color> Colors(LevelPuzzle p) =>
            Enumerable.Range(0, p.lODGroup!.LevelCount).SelectMany(l => p.lODGroup.GetRenderers(l)).Select(r => r.material.color);
        Assert.All(Colors(f.Group(Red).currentPuzzles[0]), c => Assert.Equal(Color.FromBytes(255, 80, 90), c));
        Assert.All(Colors(f.Group(Green).currentPuzzles[0]), c => Assert.Equal(Color.FromBytes(200, 200, 204), c));
        Assert.Equal(2, f.Group(Red).currentPuzzles[0].lODGroup!.LevelCount);
    }

    [Fact]
    public void Get_puzzle_hands_out_pieces_in_order()
    {
        var f = new BoardFixture(Row(Red, Red, Red));
        var group = f.Group(Red);
        // GetPuzzle moves on by one with each call but does not take pieces out: the group still
        // holds 3 at the end.
        Assert.Same(group.currentPuzzles[0], group.GetPuzzle());
        Assert.Same(group.currentPuzzles[1], group.GetPuzzle());
        Assert.Equal(3, group.currentPuzzles.Count);
    }

    [Fact]
    public void An_unlocked_group_shrinks_its_lock_away_and_a_locked_one_shakes_2_of_every_3_5_seconds()
    {
        var f = new BoardFixture(Row(Red, Green), scene: s => s.unlocked = new() { 0 }).Start();
        var open = f.Group(Red).lockGO!;
        var closed = f.Group(Green).lockGO!;
        // The scale at rest, against which shaking is recognised in each later frame.
        var rest = closed.Transform.LocalScale;
        f.Steps(0.9f);
        Assert.Equal(rest, closed.Transform.LocalScale);
        // Brings the time to 1.95 s, where the open lock has finished shrinking and the closed one
        // is in its first shake.
        f.Steps(1.05f);
        Assert.True(open.ActiveSelf == false, "the unlocked group's lock hides after its shrink");
        Assert.Equal(Vector3.Zero, open.Transform.LocalScale);

        var shaking = new List<bool>();
        // 210 steps of 1/60 s cover 3.5 s, one full cycle of shake and rest. Sample i is taken at
        // 1.95 + (i + 1) / 60 seconds.
        for (int i = 0; i < 210; i++)
        {
            f.Runtime.Step(1f / 60f);
            shaking.Add(closed.Transform.LocalScale != rest);
        }
        // From 1.95 s on: shaking until 3 s, still until 4.5 s, shaking again after it.
        Assert.Contains(true, shaking.Take(50));
        // Samples 70 to 149 run from about 3.13 s to 4.45 s, a little inside the still period from
        // 3 s to 4.5 s, so rounding at its ends does not matter.
        Assert.DoesNotContain(true, shaking.Skip(70).Take(80));
        // Begins at about 4.55 s. One differing sample is enough, because a shaking scale can pass
        // through its rest value.
        Assert.Contains(true, shaking.Skip(155));
    }
}
