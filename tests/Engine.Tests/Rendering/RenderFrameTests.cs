/*
 * Checks what RenderFrame.Gather lists from the loaded scenes: batches of mesh copies, blob
 * shadows, and the counts of copies drawn and culled. The constructor gives each test a new
 * runtime with one empty scene; a test then builds its objects, gathers and reads the frame. Where
 * there is a camera it mostly stays at the origin looking along +Z, so an object's z is its
 * distance. Several tests gather twice into one frame, which must then drop what it held before.
 * The trail test feeds Trail directly and gathers nothing.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

public sealed class RenderFrameTests
{
    readonly Runtime rt;

    /// <summary>
    /// xUnit builds a new instance for every test, so this runs before each one. The rethrow flag
    /// is static and so applies to other runtimes as well, not just this one.
    /// </summary>
    public RenderFrameTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
    }

    [Fact]
    public void Visible_renderers_of_one_mesh_and_kind_share_one_batch_with_their_own_colours()
    {
        // Cube 2 is disabled and cube 3 inactive, so cubes 0, 1 and 4 and the sphere make four
        // copies. Cube 4 is see-through and cannot share with 0 and 1, which gives three batches.
        // Colouring cube 1 through material must leave the shared material of cube 0 white.
        var shared = new Material(Color.white);
        var cubes = Enumerable.Range(0, 5).Select(i => ShapeParts.Create($"c{i}", PrimitiveType.Cube, shared)).ToArray();
        cubes[1].material.color = new Color(1, 0, 0);
        cubes[2].enabled = false;
        cubes[3].Owner.SetActive(false);
        cubes[4].material.color = new Color(0, 1, 0, 0.5f); // see-through: a later batch
        ShapeParts.Create("s", PrimitiveType.Sphere, shared).Transform.Position = new Vector3(4, 0, 0);

        var frame = new RenderFrame();
        frame.Gather(rt);
        Assert.Equal(4, frame.InstanceCount);
        Assert.Equal(3, frame.Batches.Count);
        var cubeBatch = frame.Batches[0];
        Assert.Same(Mesh.Cube, cubeBatch.Mesh);
        Assert.Equal(new[] { Color.white, new Color(1, 0, 0) }, cubeBatch.Instances.Take(cubeBatch.Count).Select(i => i.color));
        Assert.Equal(new Vector3(4, 0, 0), frame.Batches[1].Instances[0].model.Translation);
        Assert.True(frame.Batches[2].Transparent);

        // Gathering again reuses the batches rather than growing them.
        frame.Gather(rt);
        Assert.Equal(4, frame.InstanceCount);
        Assert.Equal(2, frame.Batches[0].Count);
    }

    [Fact]
    public void What_lies_outside_the_view_is_left_out()
    {
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var m = new Material();
        // The camera looks down at 45 degrees. The point at z 20 lies about 27 degrees above its
        // line of sight and is still in view; the unseen points are behind the camera, far to the
        // side and far ahead.
        var seen = new[] { Vector3.Zero, new Vector3(3, 0, 2), new Vector3(0, 0, 20) };
        var unseen = new[] { new Vector3(0, 10, -30), new Vector3(60, 0, 0), new Vector3(0, 0, 2000) };
        foreach (var p in seen.Concat(unseen)) ShapeParts.Create("c", PrimitiveType.Cube, m).Transform.Position = p;
        // A big object whose centre is off screen but whose edge reaches in stays.
        var wide = ShapeParts.Create("ground", PrimitiveType.Plane, m);
        wide.Transform.Position = new Vector3(30, 0, 0);
        wide.Transform.LocalScale = new Vector3(60, 1, 60);

        var frame = new RenderFrame();
        frame.Gather(rt);
        Assert.Equal(4, frame.InstanceCount);
        Assert.Equal(3, frame.Culled);
        foreach (var p in seen)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.X is >= 0 and <= 540 && s.Y is >= 0 and <= 960, $"{p} is on screen");
        }
    }

    /// <summary>
    /// The rows sit on either side of each switch, between 49 and 47, 22 and 20, and 9.5 and 8.5,
    /// so a moved threshold fails here.
    /// </summary>
    [Theory]
    // Pixels across (the bounding sphere's diameter) and how many twins down from the finest mesh is drawn.
    [InlineData(300f, 0)]
    [InlineData(49f, 0)]
    [InlineData(47f, 1)]
    [InlineData(22f, 1)]
    [InlineData(20f, 2)]
    [InlineData(9.5f, 2)]
    [InlineData(8.5f, 3)]
    [InlineData(2f, 3)]
    public void Round_shapes_small_on_screen_are_drawn_with_fewer_facets(float pixelsAcross, int twinsDown)
    {
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        var ball = ShapeParts.Create("ball", PrimitiveType.Sphere, new Material());
        float across = (Mesh.Sphere.BoundsMax - Mesh.Sphere.BoundsMin).Length();
        float pixelsPerUnitAtOne = 960f / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
        // Pixels across are the diameter times the pixels per unit at distance one, divided by
        // depth, so the depth is solved from the wanted size. With a 60 degree view that is 960 /
        // (2 * 0.577) = 831 pixels per unit, and a ball 1.7 across at depth 30 covers about 47.
        ball.Transform.Position = new Vector3(0, 0, across * pixelsPerUnitAtOne / pixelsAcross);
        var frame = new RenderFrame();
        frame.Gather(rt);

        var expected = Mesh.Sphere;
        for (int i = 0; i < twinsDown; i++) expected = expected.Coarse!;
        Assert.Same(expected, Assert.Single(frame.Batches).Mesh);
        Assert.Null(Mesh.Cube.Coarse);
    }

    [Fact]
    public void See_through_copies_are_drawn_farthest_first()
    {
        SceneObject.Create("cam").AddComponent<Camera>();
        var glass = new Material(new Color(1, 1, 1, 0.5f));
        // The panes are made out of order, so creation order cannot pass for sorting. M43 below is
        // the z of a copy's translation.
        foreach (var z in new[] { 3f, 9f, 1f, 6f })
            ShapeParts.Create("pane", PrimitiveType.Cube, glass).Transform.Position = new Vector3(0, 0, z);
        var frame = new RenderFrame();
        frame.Gather(rt);
        var batch = Assert.Single(frame.Batches);
        Assert.Equal(new[] { 9f, 6f, 3f, 1f }, batch.Instances.Take(batch.Count).Select(i => i.model.M43));
    }

    [Fact]
    public void Only_the_chosen_level_of_detail_is_drawn()
    {
        var camObj = SceneObject.Create("cam");
        camObj.AddComponent<Camera>();
        var root = SceneObject.Create("piece");
        root.Transform.Position = new Vector3(0, 0, 5);
        var fine = ShapeParts.Add(root.Transform, "fine", PrimitiveType.Sphere, new Material(), Vector3.Zero, Vector3.One);
        var coarse = ShapeParts.Add(root.Transform, "coarse", PrimitiveType.Cube, new Material(), Vector3.Zero, Vector3.One);
        var lod = root.AddComponent<LodGroup>();
        lod.SetLevels(new[] { fine }, new[] { coarse });
        // With a 60 degree view, for example, a piece one unit high takes 0.87 / 5 = 0.17 of the
        // screen at distance 5, above this switch, so level 0 is drawn. At 500 the share is 0.0017
        // and level 1 takes over.
        lod.switchHeights = new[] { 0.05f };

        var frame = new RenderFrame();
        frame.Gather(rt);
        Assert.Same(Mesh.Sphere, Assert.Single(frame.Batches).Mesh);

        root.Transform.Position = new Vector3(0, 0, 500);
        frame.Gather(rt);
        Assert.Same(Mesh.Cube, Assert.Single(frame.Batches).Mesh);
        Assert.Equal(new[] { coarse }, lod.GetRenderers(1));
    }

    [Theory]
    // The group's height as a share of the screen, and the parts drawn: listed for that level, or not listed.
    [InlineData(0.1f, "detail shared always")]
    [InlineData(0.03f, "shared always")]
    [InlineData(0.01f, "always far")]
    public void A_part_listed_at_two_levels_is_drawn_at_both_and_left_out_at_the_third(float share, string drawn)
    {
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        var root = SceneObject.Create("figure");
        // A group of unit size at distance d takes 1 / (2 * tan(half the view angle)) / d of the
        // screen height, so dividing by the wanted share instead gives the distance.
        root.Transform.Position = new Vector3(0, 0, 1f / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f)) / share);
        var names = new[] { "detail", "shared", "always", "far" };
        // Each part in a colour of its own, so the frame tells which were drawn.
        var parts = names.Select((n, i) => ShapeParts.Add(root.Transform, n, PrimitiveType.Cube, new Material(new Color(i / 4f, 0, 0)), Vector3.Zero, Vector3.One)).ToArray();
        var lod = root.AddComponent<LodGroup>();
        // With switches at 0.05 and 0.02, a share of 0.1 is level 0, 0.03 is level 1 and 0.01 is
        // level 2. The part named always is in no list, so it is drawn at all three.
        lod.SetLevels(new[] { parts[0], parts[1] }, new[] { parts[1] }, new[] { parts[3] });
        lod.switchHeights = new[] { 0.05f, 0.02f };

        var frame = new RenderFrame();
        frame.Gather(rt);
        var batch = Assert.Single(frame.Batches);
        // Red is the index over four, so 0.75 * 4 rounds back to 3, which is far. The parts have
        // different materials but the same mesh, texture and kind, so they share one batch, and
        // the text compared depends on their order in it.
        Assert.Equal(drawn, string.Join(" ", batch.Instances.Take(batch.Count).Select(i => names[(int)MathF.Round(i.color.r * 4f)])));
    }

    [Theory]
    // Distance, and what is drawn: the nested piece's own level up close, the stand-in box alone from afar.
    [InlineData(5f, "Sphere")]
    [InlineData(40f, "Cone")]
    [InlineData(500f, "Cube")]
    public void A_group_standing_in_for_what_lies_under_it_overrules_nested_groups(float distance, string drawn)
    {
        SceneObject.Create("cam").AddComponent<Camera>();
        var stack = SceneObject.Create("stack");
        stack.Transform.Position = new Vector3(0, 0, distance);
        var box = ShapeParts.Add(stack.Transform, "box", PrimitiveType.Cube, new Material(), Vector3.Zero, Vector3.One);
        var group = stack.AddComponent<LodGroup>();
        group.SetLevels(Array.Empty<MeshRenderer>(), new[] { box });
        group.switchHeights = new[] { 0.01f };
        // From level 1 on this group speaks for its whole subtree and the nested group no longer
        // chooses. With a 60 degree view the shares are 0.17 at 5, 0.022 at 40 and 0.0017 at 500:
        // the nested switch at 0.05 has tripped by 40, the outer one at 0.01 only by 500.
        group.standInFromLevel = 1;
        var piece = SceneObject.Create("piece", stack.Transform);
        var near = ShapeParts.Add(piece.Transform, "near", PrimitiveType.Sphere, new Material(), Vector3.Zero, Vector3.One);
        var far = ShapeParts.Add(piece.Transform, "far", PrimitiveType.Cone, new Material(), Vector3.Zero, Vector3.One);
        var own = piece.AddComponent<LodGroup>();
        own.SetLevels(new[] { near }, new[] { far });
        own.switchHeights = new[] { 0.05f };

        var frame = new RenderFrame();
        frame.Gather(rt);
        Assert.StartsWith(drawn, Assert.Single(frame.Batches).Mesh.Name);
    }

    [Fact]
    public void A_level_of_detail_group_governs_renderers_on_its_own_object_added_before_it()
    {
        var camObj = SceneObject.Create("cam");
        camObj.AddComponent<Camera>();
        var piece = SceneObject.Create("piece");
        piece.Transform.Position = new Vector3(0, 0, 5);
        // Both renderers come before the group in the component list, so the group has to be
        // looked for first; judging components in one pass would draw both meshes.
        var fine = piece.AddComponent<MeshRenderer>();
        fine.mesh = Mesh.Sphere;
        var coarse = piece.AddComponent<MeshRenderer>();
        coarse.mesh = Mesh.Cube;
        var lod = piece.AddComponent<LodGroup>();
        lod.SetLevels(new[] { fine }, new[] { coarse });
        lod.switchHeights = new[] { 0.05f };

        var frame = new RenderFrame();
        frame.Gather(rt);
        Assert.Same(Mesh.Sphere, Assert.Single(frame.Batches).Mesh);
        piece.Transform.Position = new Vector3(0, 0, 500);
        frame.Gather(rt);
        Assert.Same(Mesh.Cube, Assert.Single(frame.Batches).Mesh);
    }

    [Fact]
    public void Blob_shadows_sit_on_the_ground_and_fade_as_the_object_rises()
    {
        var o = SceneObject.Create("worker");
        var shadow = o.AddComponent<BlobShadow>();
        shadow.radius = 0.4f;
        o.Transform.Position = new Vector3(1, 0, 2);
        var frame = new RenderFrame();
        frame.Gather(rt);
        var s = Assert.Single(frame.Shadows);
        // The object gives x and z, while the height comes from groundHeight. A shadow faded to
        // nothing is left out of the list, as the last step at height 10 shows.
        Assert.Equal(new Vector3(1, shadow.groundHeight, 2), s.position);
        Assert.Equal(1f, s.opacity);

        o.Transform.Position = new Vector3(1, 1.5f, 2);
        frame.Gather(rt);
        Assert.InRange(Assert.Single(frame.Shadows).opacity, 0.4f, 0.6f);
        o.Transform.Position = new Vector3(1, 10f, 2);
        frame.Gather(rt);
        Assert.Empty(frame.Shadows);
    }

    [Fact]
    public void Trail_records_while_emitting_and_forgets_points_after_their_lifetime()
    {
        var trail = SceneObject.Create("t").AddComponent<Trail>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        trail.Record(Vector3.Zero, 0f);
        trail.Record(new Vector3(0.05f, 0, 0), 0.1f); // too close: skipped
        trail.Record(new Vector3(1, 0, 0), 0.2f);
        Assert.Equal(2, trail.PointCount);
        // Points still age while the trail is not emitting. At 0.55 the point from 0 is past the
        // 0.5 lifetime, while the one from 0.2 is 0.35 old and stays; at 0.8 that one is 0.6 old
        // and goes too.
        trail.emitting = false;
        trail.Record(new Vector3(2, 0, 0), 0.55f);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPoint(0).position);
        trail.Record(new Vector3(2, 0, 0), 0.8f);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), new Trail { startColor = Color.white, endColor = Color.clear }.ColorAt(0.5f));
    }
}
