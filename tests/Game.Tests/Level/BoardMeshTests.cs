/*
 * Checks the board's meshes against the camera that looks at them. Some faces are left out of the
 * tile and mark meshes, which is sound only while the camera looks down and along +z, so one test
 * pins which faces are missing and another sweeps the permitted camera tilts. The rest check
 * triangle winding and the switch to the coarse mark mesh at small sizes. The constructor loads an
 * empty scene for the objects that tests create.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Tests.Level;

public sealed class BoardMeshTests
{
    readonly Runtime rt;

    public BoardMeshTests()
    {
        rt = new Runtime();
        // A static switch, so it stays set for code that runs after this test as well.
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
    }

    /// <summary>
    /// Taken from the real tile template, so these tests follow whatever mesh the board is built
    /// with.
    /// </summary>
    static readonly Mesh TileSlab = BoardTemplates.Create().database.levelTile!.GetComponent<MeshRenderer>()!.mesh!;

    public static TheoryData<string> Meshes() => new() { "tile", "mark", "mark top", "bevelled" };

    /// <summary>The mesh and the box it is part of (a coarse mesh is part of its finer one's).</summary>
    static (Mesh mesh, Mesh box) Named(string name) => name switch
    {
        "tile" => (TileSlab, TileSlab),
        "mark" => (LevelBoardTint.MarkMesh, LevelBoardTint.MarkMesh),
        "mark top" => (LevelBoardTint.MarkMesh.Coarse!, LevelBoardTint.MarkMesh),
        _ => (BoardMeshes.Bevelled("slab", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 1f), 0.1f, 0.05f), BoardMeshes.Bevelled("slab", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.5f, 1f), 0.1f, 0.05f)),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_triangle_is_wound_towards_its_normal_and_faces_out_of_the_box(string name)
    {
        var (m, box) = Named(name);
        var centre = (box.BoundsMin + box.BoundsMax) * 0.5f;
        // Three indices make a triangle. The cross product of two edges gives the side its winding
        // faces, and a positive dot product with the stored normal means both agree.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]]; var b = m.Positions[m.Indices[t + 1]]; var c = m.Positions[m.Indices[t + 2]];
            var n = m.Normals[m.Indices[t]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{m.Name}: triangle {t / 3} is wound against its normal");
            // The vector from the box centre to the triangle's centroid must point the same way as
            // the normal. The centre comes from the full box, since a flat mesh such as the mark's
            // top has its own centre in its plane and the product would be zero.
            Assert.True(Vector3.Dot((a + b + c) / 3f - centre, n) > 0f, $"{m.Name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void The_faces_left_out_are_the_ones_the_board_camera_cannot_see_and_the_bounds_stay_the_boxes()
    {
        // The tile keeps its top, chamfers and three sides; its bounds are still the whole slab.
        var full = BoardMeshes.Bevelled("full", Vector3.Zero, new Vector3(BoardShapes.TILE_WIDTH, BoardShapes.TILE_HEIGHT, BoardShapes.TILE_WIDTH), 0.06f, 0.028f);
        Assert.Equal(full.BoundsMin, TileSlab.BoundsMin);
        Assert.Equal(full.BoundsMax, TileSlab.BoundsMax);
        // Two triangles fewer is one rectangular face, and the next check shows that it is the
        // upright one towards +z.
        Assert.Equal(full.TriangleCount - 2, TileSlab.TriangleCount);
        Assert.DoesNotContain(Vector3.UnitZ, TileSlab.Normals);

        var mark = LevelBoardTint.MarkMesh;
        Assert.Equal(Mesh.Cube.BoundsMin, mark.BoundsMin);
        Assert.Equal(Mesh.Cube.BoundsMax, mark.BoundsMax);
        // Both sides are sorted, so the order in which the mesh stores its faces does not matter.
        // The mark has four directions left: up, left, right and -z.
        Assert.Equal(new[] { Axes.Up, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ }.Order(ByAxis), mark.Normals.Distinct().Order(ByAxis));
        var top = mark.Coarse!;
        Assert.Equal(2, top.TriangleCount);
        Assert.All(top.Normals, n => Assert.Equal(Axes.Up, n));
        Assert.Equal(mark.BoundsMax, top.BoundsMax);
        Assert.Null(top.Coarse);
    }

    /// <summary>
    /// Compares X, then Y, then Z, which gives vectors a fixed order for comparing sets of normals.
    /// </summary>
    static readonly Comparer<Vector3> ByAxis = Comparer<Vector3>.Create((a, b) => (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z)));

    [Fact]
    public void Every_view_the_board_camera_allows_looks_down_and_along_plus_z()
    {
        // Left out: bottoms (on the ground) and upright faces towards +z. A face is seen only when the eye lies
        // in front of it, so every ray through the screen must run down and along +z, at any tilt the fit
        // picks and any screen shape, the widest landscape window included.
        float half = CameraRig.FIELD_OF_VIEW * 0.5f * MathF.PI / 180f;
        // The small margin keeps the steepest tilt in the sweep when it falls on a half-degree
        // step.
        for (float pitch = CameraFit.FLATTEST; pitch <= CameraFit.STEEPEST + 1e-3f; pitch += 0.5f)
        {
            var pivot = SceneObject.Create("pivot");
            pivot.Transform.Rotation = Angles.Euler(pitch, 0f, 0f);
            var t = pivot.Transform;
            for (float sy = -1f; sy <= 1f; sy += 0.125f)
                for (float sx = -1f; sx <= 1f; sx += 0.25f)
                {
                    // A ray through the screen point (sx, sy), where -1 and 1 are the edges. The
                    // vertical offset is the tangent of half the field of view, and the factor 4
                    // stands for a window four times as wide as it is high. Each tilt tries 17 by
                    // 9 points, 153 rays, with the corners included.
                    var ray = t.Forward + t.Up * (sy * MathF.Tan(half)) + t.Right * (sx * 4f * MathF.Tan(half));
                    Assert.True(ray.Z > 0f && ray.Y < 0f, $"at {pitch} degrees the ray through ({sx}, {sy}) runs {ray}");
                }
            pivot.Destroy();
        }
    }

    /// <summary>
    /// The cases at 12.5 and 11.5 pixels close in on the size where the mesh changes, so moving
    /// that limit out of this gap fails one of them.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(12.5f, false)]
    [InlineData(11.5f, true)]
    [InlineData(3f, true)]
    public void A_hint_square_small_on_screen_is_drawn_as_its_top_alone(float pixelsAcross, bool topOnly)
    {
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        var tile = SceneObject.Create("tile");
        var scale = new Vector3(0.34f, 0.012f, 0.34f);
        ShapeParts.Add(tile.Transform, "mark", LevelBoardTint.MarkMesh, new Material(), Vector3.Zero, scale);
        // The frame sizes a mesh by its bounding sphere grown by its longest axis.
        float across = (Mesh.Cube.BoundsMax - Mesh.Cube.BoundsMin).Length() * 0.34f;
        float pixelsPerUnitAtOne = 960f / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
        // Size on screen falls in proportion to distance: pixels = across * pixelsPerUnitAtOne /
        // distance. Solved for distance, this puts the tile where the mark measures pixelsAcross,
        // so asking for 3 pixels places it about 13 times as far away as asking for 40.
        tile.Transform.Position = new Vector3(0, 0, across * pixelsPerUnitAtOne / pixelsAcross);
        var frame = new RenderFrame();
        frame.Gather(rt);
        // Single also proves that the mark was gathered at all and was not split over several
        // batches.
        var drawn = Assert.Single(frame.Batches).Mesh;
        Assert.Same(topOnly ? LevelBoardTint.MarkMesh.Coarse : LevelBoardTint.MarkMesh, drawn);
    }
}
