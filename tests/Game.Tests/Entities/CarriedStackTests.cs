using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Entities;

public sealed class CarriedStackTests
{
    static readonly Color Red = new(0.9f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f);

    readonly WorkerWorld world = new(pickupAmount: 3);
    readonly LevelPuzzle[] pieces;
    readonly WorkerBrain brain;
    readonly Camera camera;
    readonly RenderFrame frame = new();

    public CarriedStackTests()
    {
        // Picked up nearest first: red, red, then blue on top.
        pieces = Enumerable.Range(0, 3).Select(i => world.AddPiece(new Vector3(2 + i, 0, 0), new Vector3(-6, -0.25f, 6))).ToArray();
        Paint(pieces[0], Red);
        Paint(pieces[1], Red);
        Paint(pieces[2], Blue);
        brain = WorkerWorld.Brain(world.Spawn(Vector3.Zero));
        world.Runtime.Input.ScreenWidth = 540;
        world.Runtime.Input.ScreenHeight = 960;
        camera = SceneObject.Create("Camera").AddComponent<Camera>();
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Count == 3 && brain.inventorySlots.All(s => s.currentPuzzle != null && !s.jumping), 20f));
        world.Host.Run(0.05f);
    }

    static void Paint(LevelPuzzle piece, Color colour)
    {
        foreach (var r in piece.lODGroup!.renderers) r.material.color = colour;
    }

    /// <summary>Looks at the worker from <paramref name="distance"/> and counts the drawn copies in each colour.</summary>
    (int red, int blue, List<MeshInstance> all) Look(float distance)
    {
        var at = brain.Transform.Position;
        camera.Transform.Position = at + Vector3.Normalize(new Vector3(0, 1, -1)) * distance;
        camera.Transform.LookAt(at);
        frame.Gather(world.Runtime);
        var all = frame.Batches.SelectMany(b => b.Instances.Take(b.Count)).ToList();
        return (all.Count(i => i.color == Red), all.Count(i => i.color == Blue), all);
    }

    [Theory]
    // Camera distance, and the copies drawn in red and in blue: the pieces up close, one box per colour from afar.
    [InlineData(4f, 2, 1)]
    [InlineData(20f, 2, 1)]
    [InlineData(80f, 2, 1)]
    [InlineData(120f, 1, 1)]
    [InlineData(300f, 1, 1)]
    public void A_small_stack_is_drawn_as_one_box_per_run_of_one_colour(float distance, int red, int blue)
    {
        var seen = Look(distance);
        Assert.Equal((red, blue), (seen.red, seen.blue));
    }

    [Fact]
    public void The_run_boxes_cover_the_pieces_they_stand_in_for()
    {
        var (_, _, all) = Look(300f);
        var box = all.Single(i => i.color == Red);
        // The run's world box is the union of the two red pieces' boxes, from the bottom of one to the top of the other.
        var lower = pieces[0].Transform.Position.Y;
        var upper = pieces[1].Transform.Position.Y;
        var scaleY = new Vector3(box.model.M21, box.model.M22, box.model.M23).Length();
        Assert.InRange(scaleY, (upper - lower) * 0.99f, (upper - lower) + 0.5f);
        Assert.InRange(box.model.Translation.Y, lower, upper + 0.5f);
        var width = new Vector3(box.model.M11, box.model.M12, box.model.M13).Length();
        Assert.Equal(pieces[0].Transform.LossyScale.X * BoardWidth(pieces[0]), width, 3);
    }

    static float BoardWidth(LevelPuzzle piece)
    {
        var mesh = piece.lODGroup!.renderers[^1].mesh!;
        return mesh.BoundsMax.X - mesh.BoundsMin.X;
    }

    [Fact]
    public void While_a_piece_is_thrown_every_piece_draws_itself()
    {
        Assert.True(world.Host.RunUntil(() => brain.inventorySlots.Any(s => s.jumping && s.currentPuzzle != null), 20f));
        world.Host.Run(0.05f);
        var (red, blue, _) = Look(300f);
        // One of the three is in the air, the other two on the back: each drawn on its own.
        Assert.Equal(brain.inventorySlots.Count(s => s.currentPuzzle != null), red + blue);
        Assert.True(red + blue >= 2);
    }

    [Fact]
    public void A_stack_showing_colour_marks_keeps_its_pieces()
    {
        foreach (var p in pieces) ColourMark.Add(p.Owner, 0, BoardTemplatesMarks, Red, false).Show(true);
        world.Host.Run(0.05f);
        var (red, blue, _) = Look(300f);
        Assert.Equal((2, 1), (red, blue));
    }

    // The boxes are worked out again only when something on the back changes: after quiet frames, a new
    // colour or a moved piece must still reach them.
    [Fact]
    public void After_quiet_frames_the_boxes_follow_a_new_colour_and_a_moved_piece()
    {
        Assert.Equal((1, 1), (Look(300f).red, Look(300f).blue));
        Paint(pieces[0], Blue);
        world.Runtime.Step(1f / 60f);
        Assert.Equal((1, 2), (Look(300f).red, Look(300f).blue)); // blue, red, blue: three runs
        var top = pieces[2].Transform;
        float before = Look(300f).all.Where(i => i.color == Blue).Max(i => i.model.Translation.Y);
        top.LocalPosition += new Vector3(0f, 0.5f, 0f);
        world.Runtime.Step(1f / 60f);
        float after = Look(300f).all.Where(i => i.color == Blue).Max(i => i.model.Translation.Y);
        Assert.True(after > before + 0.1f, $"the blue run grew with its top piece ({before} -> {after})");
    }

    [Fact]
    public void A_worker_standing_with_its_stack_makes_no_garbage_a_frame()
    {
        brain.brainLocker.AddTag("Test");
        brain.ClearMove();
        world.Host.Run(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((1, 1), (Look(300f).red, Look(300f).blue));
    }

    static ColourMarkMeshSet BoardTemplatesMarks => MosaicCrew.Authoring.BoardTemplates.PieceMarks;
}
