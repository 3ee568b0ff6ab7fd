/*
 * Drives rigid bodies through a headless runtime and checks what a piece does when it is dropped,
 * laid at rest, carried, resized or taken out of the scene. Tests lay pieces through PhysicsScene,
 * advance time with single steps, Host.Run or Host.RunUntil, then read transforms and sleep flags.
 * A piece is 0.2 thick, so its centre rests at 0.1 on the ground and at 0.3 on another piece.
 * xUnit builds a new instance per test, so each starts with its own runtime and empty level; the
 * static PhysicsSettings.Deterministic outlives a scene, and the PhysicsScene constructor sets it
 * back to false.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    readonly PhysicsScene s = new();

    [Fact]
    public void A_falling_piece_lands_flat_on_the_ground_is_drawn_at_its_ideal_height_and_falls_asleep()
    {
        var piece = s.Piece(new Vector3(1f, 1.25f, -2f));
        Assert.False(piece.isSleeping);

        s.Host.Run(0.3f);
        Assert.True(piece.Transform.Position.Y < 1.0f, "it falls");

        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 4f), "it comes to rest and sleeps");
        var p = piece.Transform.Position;
        Assert.Equal(PhysicsScene.RestY, p.Y, 0.004f);
        Assert.Equal(1f, p.X, 0.01f);
        Assert.Equal(-2f, p.Z, 0.01f);
        Assert.Equal(0, s.World.AwakeCount);
    }

    [Fact]
    public void Pieces_laid_at_rest_start_asleep_and_stay_exactly_where_they_were_put()
    {
        var pieces = new List<RigidBody>();
        // With 0.6 between centres and a width of 0.5 the pieces stand 0.1 apart, so each one
        // rests on the ground alone.
        for (int i = 0; i < 10; i++) pieces.Add(s.Piece(new Vector3(i * 0.6f, PhysicsScene.RestY, 0f)));
        var floating = s.Piece(new Vector3(0f, 2f, 3f));

        // No step has run yet, so sleep must already be decided when a piece is laid. The floating
        // piece shows that this depends on support and not on being new.
        Assert.All(pieces, p => Assert.True(p.isSleeping));
        Assert.False(floating.isSleeping);
        s.Runtime.Step(1f / 60f);
        Assert.All(pieces, p => Assert.True(p.isSleeping));
        s.Host.Run(1f);
        Assert.All(pieces, p => Assert.True(p.isSleeping));
        // Compared without a tolerance: a sleeping piece must not pick up even a rounding error
        // from the solver.
        Assert.All(pieces, p => Assert.Equal(PhysicsScene.RestY, p.Transform.Position.Y));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_of_a_piece_template_laid_at_rest_start_asleep_whichever_component_comes_first(bool bodyFirst)
    {
        var template = SceneObject.CreateTemplate("piece");
        // With the body first, it joins the template before there is a collider to give it a
        // shape; the copies must still behave like those made the other way round.
        if (bodyFirst) template.AddComponent<RigidBody>();
        template.AddComponent<BoxCollider>().size = PhysicsScene.PieceSize;
        if (!bodyFirst) template.AddComponent<RigidBody>();

        var pieces = Enumerable.Range(0, 5)
            .Select(i => SceneObject.Instantiate(template, new Vector3(i, PhysicsScene.RestY, 0f), Quaternion.Identity, null).GetComponent<RigidBody>()!)
            .ToList();
        Assert.All(pieces, p => Assert.True(p.isSleeping));
        // Five copies give five bodies, so the template itself adds none to the world.
        Assert.Equal(5, s.World.BodyCount);
        s.Host.Run(0.5f);
        Assert.All(pieces, p => Assert.Equal(PhysicsScene.RestY, p.Transform.Position.Y));

        // And they are solid: a piece dropped on one lands on it.
        var dropped = s.Piece(new Vector3(2f, 1.25f, 0f));
        Assert.True(s.Host.RunUntil(() => dropped.isSleeping, 4f));
        // The ideal height is 0.2 for the piece below plus half of 0.2, so 0.3; the range leaves
        // room for a slight sink into the contact.
        Assert.InRange(dropped.Transform.Position.Y, 0.28f, 0.31f);
    }

    [Fact]
    public void A_carried_piece_passes_through_its_neighbours_without_moving_them_and_rests_again_after_a_drop_from_1_25()
    {
        var neighbours = new List<RigidBody>();
        // The row reaches from x = -0.25 to 2.45, with gaps of 0.05 between pieces.
        for (int i = 0; i < 5; i++) neighbours.Add(s.Piece(new Vector3(i * 0.55f, PhysicsScene.RestY, 0f)));
        var carried = s.Piece(new Vector3(-1f, 1.25f, 0f), "carried");
        s.Host.RunUntil(() => carried.isSleeping, 4f);

        // The speed is set first so that the check below has something to find: turning kinematic
        // must clear it.
        carried.velocity = new Vector3(3f, 0f, 0f);
        carried.isKinematic = true;
        Assert.Equal(Vector3.Zero, carried.velocity);

        // Swept through the row at piece height, as a worker walking past with a stack would.
        var before = neighbours.Select(n => n.Transform.Position).ToArray();
        for (int f = 0; f <= 60; f++)
        {
            // Goes from x = -0.5 to 3.1 in 61 frames at the height of the resting row, so it
            // overlaps each neighbour in turn and ends clear of the last one.
            carried.Transform.Position = new Vector3(-0.5f + f * 0.06f, 0.1f, 0f);
            s.Runtime.Step(1f / 60f);
        }
        // Exact, because the simulation must not write its own pose over the transform of a
        // kinematic piece.
        Assert.Equal(new Vector3(-0.5f + 60 * 0.06f, 0.1f, 0f), carried.Transform.Position);
        for (int i = 0; i < neighbours.Count; i++)
        {
            Assert.Equal(before[i], neighbours[i].Transform.Position);
            Assert.True(neighbours[i].isSleeping);
        }

        // Dropped: dynamic again, then put at 1.25 above a free spot; it falls from there.
        carried.isKinematic = false;
        // Moved after it became dynamic, so the new place has to reach the simulation through the
        // transform in the next step.
        carried.Transform.Position = new Vector3(4f, 1.25f, 1f);
        s.Runtime.Step(1f / 60f);
        // One step of falling loses little height. A body still at the end of its sweep would show
        // about 0.1 here.
        Assert.InRange(carried.Transform.Position.Y, 1.1f, 1.25f);
        Assert.True(s.Host.RunUntil(() => carried.isSleeping, 4f));
        Assert.Equal(PhysicsScene.RestY, carried.Transform.Position.Y, 0.004f);
        Assert.Equal(4f, carried.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Collider_changes_while_carried_hold_once_the_piece_is_dropped()
    {
        var piece = s.Piece(new Vector3(0f, PhysicsScene.RestY, 0f));
        var collider = piece.Owner.GetComponent<BoxCollider>()!;
        piece.isKinematic = true;
        s.Host.Run(0.1f);
        // Doubles the thickness while the body is kinematic; the resting height must then be 0.2,
        // where the old shape would give 0.1.
        collider.size = new Vector3(0.5f, 0.4f, 0.5f);
        piece.isKinematic = false;
        piece.Transform.Position = new Vector3(0f, 1.25f, 0f);
        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 4f));
        Assert.Equal(0.2f, piece.Transform.Position.Y, 0.004f);

        piece.isKinematic = true;
        // The same again with the shape gone altogether: the body turns dynamic with nothing to
        // collide with.
        piece.Owner.RemoveComponent(collider);
        piece.isKinematic = false;
        s.Host.Run(1f);
        Assert.True(piece.Transform.Position.Y < -1f, "without its collider it falls through the ground");
    }

    [Fact]
    public void A_carried_piece_follows_its_carrier_as_a_child()
    {
        var carrier = SceneObject.Create("carrier");
        var piece = s.Piece(new Vector3(0f, PhysicsScene.RestY, 0f));
        piece.isKinematic = true;
        piece.Transform.SetParent(carrier.Transform, true);
        piece.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        for (int f = 0; f < 30; f++)
        {
            // Only the parent moves, 30 times 0.05 = 1.5 along x, so the child's world position
            // must come from the hierarchy.
            carrier.Transform.Position += new Vector3(0.05f, 0f, 0f);
            s.Runtime.Step(1f / 60f);
        }
        // The small tolerance absorbs the rounding of thirty float additions.
        Assert.Equal(new Vector3(1.5f, 1f, 0f), piece.Transform.Position, new Vec3Near(1e-4f));

        // Let go, it falls from where it was carried to, not from where it was picked up.
        piece.Transform.SetParent(null, true);
        piece.isKinematic = false;
        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 4f));
        Assert.Equal(1.5f, piece.Transform.Position.X, 0.05f);
        Assert.Equal(PhysicsScene.RestY, piece.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_piece_falling_onto_another_lands_on_top_of_it()
    {
        var bottom = s.Piece(new Vector3(0f, PhysicsScene.RestY, 0f));
        // Shifted by 0.05 so that the two are not perfectly aligned, yet the centre stays well
        // over the piece below.
        var top = s.Piece(new Vector3(0.05f, 1.25f, 0f));
        Assert.True(s.Host.RunUntil(() => top.isSleeping && bottom.isSleeping, 5f));
        Assert.InRange(top.Transform.Position.Y, 0.28f, 0.31f);
    }

    [Fact]
    public void A_settled_pile_sleeps_with_its_upper_layer_resting_on_the_lower_and_falls_when_a_piece_below_is_taken()
    {
        // Two layers like laid bricks, the upper one laid a hair above the lower.
        var lower = new List<RigidBody>();
        var upper = new List<RigidBody>();
        // Laid 0.002 above the resting height, so the layer has to come down before it can rest.
        for (int i = 0; i < 4; i++) lower.Add(s.Piece(new Vector3(i * 0.55f, PhysicsScene.RestY + 0.002f, 0f)));
        // Brick i spans lower pieces i and i + 1. Its underside is at 0.212 and the lower tops are
        // at 0.202, which leaves a gap of 0.01 for Settle to close.
        for (int i = 0; i < 3; i++) upper.Add(s.Piece(new Vector3(0.275f + i * 0.55f, PhysicsScene.RestY + 0.212f, 0f)));

        Assert.True(s.World.Settle());
        Assert.Equal(0, s.World.AwakeDynamicCount);
        Assert.All(upper, p => Assert.Equal(0.3f, p.Transform.Position.Y, 0.012f));

        // Taken up (carried) and then placed for good: the pieces above it come down.
        lower[1].isKinematic = true;
        s.Runtime.Step(1f / 60f);
        // The collider goes before the body, since a collider left without its body turns into
        // static ground and would go on holding the bricks up.
        lower[1].Owner.RemoveComponent(lower[1].Owner.GetComponent<BoxCollider>()!);
        lower[1].Owner.RemoveComponent(lower[1]);
        Assert.True(s.Host.RunUntil(() => s.World.AwakeDynamicCount == 0, 5f));
        // Tipped into the gap by more than 8 degrees (they may lean on each other there) or fallen.
        static bool TippedOrFallen(RigidBody p) => p.Transform.Position.Y < 0.27f || Vector3.Transform(new Vector3(0f, 1f, 0f), p.Transform.Rotation).Y < MathF.Cos(8f * MathF.PI / 180f);
        // Bricks 0 and 1 both leaned on lower piece 1; brick 2 lies on pieces 2 and 3 and keeps
        // its support. The Y of the turned up vector is the cosine of the tilt, so a value under
        // cos 8° (about 0.990) counts as tipped.
        Assert.True(TippedOrFallen(upper[0]) && TippedOrFallen(upper[1]), "the bricks over the gap have tipped or fallen");
        Assert.True(upper[2].Transform.Position.Y > 0.28f, "the brick away from the gap stays where it was");
    }

    [Fact]
    public void A_static_collider_without_a_body_holds_falling_pieces_up()
    {
        var shelf = SceneObject.Create("shelf");
        shelf.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Centred at 0.5 and 1 high, the shelf has its top at 1, so the piece should rest at 1.1.
        shelf.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        var piece = s.Piece(new Vector3(0f, 2f, 0f));
        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 5f));
        Assert.Equal(1f + PhysicsScene.RestY, piece.Transform.Position.Y, 0.01f);
    }

    /// <summary>
    /// The ways a piece can leave the simulation. They differ in what stays behind: Collider leaves
    /// a body that still falls, while Body leaves a collider that no longer moves.
    /// </summary>
    public enum Removal { Body, Collider, Both, Object, Deactivate }

    [Theory]
    [InlineData(Removal.Body)]
    [InlineData(Removal.Collider)]
    [InlineData(Removal.Both)]
    [InlineData(Removal.Object)]
    [InlineData(Removal.Deactivate)]
    public void Removing_physics_mid_fall_takes_effect_at_once_and_the_world_runs_on(Removal removal)
    {
        var other = s.Piece(new Vector3(0f, 2f, 0f), "other");
        var piece = s.Piece(new Vector3(3f, 2f, 0f));
        // Long enough for both pieces to be moving, short enough that neither has landed.
        s.Host.Run(0.2f);
        Assert.Equal(2, s.World.BodyCount);
        var o = piece.Owner;
        var collider = o.GetComponent<BoxCollider>()!;

        switch (removal)
        {
            case Removal.Body: o.RemoveComponent(piece); break;
            case Removal.Collider: o.RemoveComponent(collider); break;
            case Removal.Both: o.RemoveComponent(piece); o.RemoveComponent(collider); break;
            case Removal.Object: o.Destroy(); break;
            case Removal.Deactivate: o.SetActive(false); break;
        }

        // Without its collider the body is still in the world and still counted, so that case is
        // left out.
        if (removal != Removal.Collider) Assert.Equal(1, s.World.BodyCount);
        // Read straight after the removal and compared exactly later, so one more step of movement
        // would fail the test. A destroyed object's position is not checked.
        var frozen = o.Transform.Position;
        s.Host.Run(2f);
        // The untouched piece must still land, which shows that the removal did not upset the rest
        // of the world.
        Assert.True(s.Host.RunUntil(() => other.isSleeping, 3f));
        Assert.Equal(PhysicsScene.RestY, other.Transform.Position.Y, 0.004f);
        if (removal == Removal.Collider)
            Assert.True(o.Transform.Position.Y < -1f, "a body without a collider falls through the ground");
        else if (removal != Removal.Object)
            Assert.Equal(frozen, o.Transform.Position);
    }

    [Fact]
    public void A_collider_left_without_its_body_becomes_static_ground_for_others()
    {
        var block = s.Piece(new Vector3(0f, 0.5f, 0f), "block", new Vector3(2f, 1f, 2f));
        // Removes only the body; the block's collider stays where it was, with its top at 1.
        block.Owner.RemoveComponent(block);
        var piece = s.Piece(new Vector3(0f, 2f, 0f));
        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 5f));
        Assert.Equal(1f + PhysicsScene.RestY, piece.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_reactivated_piece_rejoins_the_simulation_where_its_transform_is()
    {
        var piece = s.Piece(new Vector3(0f, PhysicsScene.RestY, 0f));
        piece.Owner.SetActive(false);
        // Moved while inactive, so the body must take its pose from the transform on reactivation
        // and not from where it was switched off.
        piece.Transform.Position = new Vector3(2f, 1.25f, 0f);
        piece.Owner.SetActive(true);
        Assert.True(s.Host.RunUntil(() => piece.isSleeping, 4f));
        Assert.Equal(new Vector3(2f, PhysicsScene.RestY, 0f), piece.Transform.Position, new Vec3Near(0.01f));
    }

    [Fact]
    public void Deterministic_runs_replay_the_same_poses()
    {
        Vector3[] Run()
        {
            var scene = new PhysicsScene();
            // Must come after the scene is made, because the PhysicsScene constructor sets the
            // flag to false.
            PhysicsSettings.Deterministic = true;
            var pieces = new List<RigidBody>();
            // Twelve pieces in a 4 x 3 grid. The 0.3 spacing is less than their 0.5 width, so they
            // collide as they fall; each starts 0.25 above the last, more than its thickness, so
            // none overlap at first.
            for (int i = 0; i < 12; i++)
                pieces.Add(scene.Piece(new Vector3((i % 4) * 0.3f, 0.5f + i * 0.25f, (i / 4) * 0.3f)));
            scene.Host.Run(1.5f);
            PhysicsSettings.Deterministic = false;
            return pieces.Select(p => p.Transform.Position).ToArray();
        }
        // Both runs build their own runtime, and the poses must match exactly, with no tolerance.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Unloading_the_scene_releases_its_world()
    {
        s.Piece(new Vector3(0f, 2f, 0f));
        // Kept in a local because s.World looks up the active scene, which is another one after
        // the load.
        var world = s.World;
        s.Runtime.Scenes.Register("Next", _ => { });
        s.Runtime.Scenes.LoadNow("Next");
        Assert.True(world.IsDisposed);
        // Stepping on must not touch the released world; hook exceptions are rethrown, so a
        // failure there would surface here.
        s.Host.Run(0.2f);
    }
}

/// <summary>
/// Lets Assert.Equal compare positions by straight-line distance instead of component by component.
/// </summary>
sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
