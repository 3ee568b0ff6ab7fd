/*
 * Checks how a figure built from simple shapes is posed from its animator's parameters, and that
 * colour tweens reach materials and texts. Worker builds the figure under a root that carries the
 * Animator; a test sets parameters such as "push" and calls FigurePoser.Apply once per simulated
 * frame, or lets RenderFrame.Gather do so. Poses build up over calls, so the number of frames
 * before a check matters.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Rendering;

public sealed class FigurePoserTests
{
    readonly Runtime rt;

    public FigurePoserTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
    }

    /// <summary>
    /// Part positions are centres: the leg is 0.4 high around y = 0.2, so it stands on the ground
    /// and ends at the hip, 0.4 up. The Animator sits on the root, one level above the figure that
    /// is scaled and leaned.
    /// </summary>
    static (Animator animator, Transform figure, Transform legL, Transform armR) Worker()
    {
        var root = SceneObject.Create("Worker");
        var figure = SceneObject.Create("Figure", root.Transform);
        var m = new Material();
        ShapeParts.Add(figure.Transform, "Body", PrimitiveType.Cube, m, new Vector3(0, 0.62f, 0), new Vector3(0.4f, 0.45f, 0.26f));
        var leg = ShapeParts.Add(figure.Transform, "Leg L", PrimitiveType.Cube, m, new Vector3(-0.11f, 0.2f, 0), new Vector3(0.14f, 0.4f, 0.16f));
        var arm = ShapeParts.Add(figure.Transform, "Arm R", PrimitiveType.Cube, m, new Vector3(0.28f, 0.62f, 0), new Vector3(0.11f, 0.42f, 0.12f));
        return (root.AddComponent<Animator>(), figure.Transform, leg.Transform, arm.Transform);
    }

    [Fact]
    public void Walking_swings_the_limbs_about_their_tops_and_standing_still_brings_them_back()
    {
        var (animator, _, leg, _) = Worker();
        var hip = new Vector3(-0.11f, 0.4f, 0);
        animator.SetFloat("locomotionVelocity", 3f);
        bool swung = false;
        for (int i = 0; i < 30; i++)
        {
            FigurePoser.Apply(animator, 1f / 60f);
            // Gathered over all frames, because a swinging leg also passes through its upright
            // pose. The X of the quaternion is the sine of half the angle, so 0.1 is a swing of
            // about 11.5 degrees.
            swung |= MathF.Abs(leg.LocalRotation.X) > 0.1f;
            // The top of the leg stays at the hip whatever the swing.
            var top = leg.LocalPosition + Vector3.Transform(new Vector3(0, 0.2f, 0), leg.LocalRotation);
            Assert.True(Vector3.Distance(top, hip) < 1e-4f);
        }
        Assert.True(swung);

        animator.SetFloat("locomotionVelocity", 0f);
        // One frame is enough: standing still restores the exact rest pose without blending out.
        FigurePoser.Apply(animator, 1f / 60f);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        Assert.Equal(new Vector3(-0.11f, 0.2f, 0), leg.LocalPosition);
    }

    [Fact]
    public void Landing_after_a_fall_squashes_the_figure_for_a_moment_then_it_stands_at_its_own_size()
    {
        var (animator, figure, _, _) = Worker();
        animator.SetBool("falling", true);
        for (int i = 0; i < 10; i++) FigurePoser.Apply(animator, 1f / 60f);
        // Falling by itself leaves the scale alone; the squash belongs to the landing.
        Assert.Equal(Vector3.One, figure.LocalScale);

        animator.SetBool("falling", false);
        // The first frame after the flag drops is the landing, so the poser has to remember that
        // the figure was falling.
        FigurePoser.Apply(animator, 1f / 60f);
        Assert.True(figure.LocalScale.Y < 0.8f && figure.LocalScale.X > 1.2f, $"squashed flat on landing: {figure.LocalScale}");
        // Half a second later the scale must be exactly one again, with no remainder from the
        // squash.
        for (int i = 0; i < 30; i++) FigurePoser.Apply(animator, 1f / 60f);
        Assert.Equal(Vector3.One, figure.LocalScale);
    }

    [Fact]
    public void Pushing_leans_forward_and_reaches_out_blending_in_over_a_few_frames()
    {
        var (animator, figure, _, arm) = Worker();
        animator.SetBool("push", true);
        FigurePoser.Apply(animator, 1f / 60f);
        // The Z of the turned up vector is the sine of the lean. It is taken after a single frame,
        // so a pose that snapped into place at once would fail the comparison below.
        var early = Vector3.Transform(Axes.Up, figure.LocalRotation);
        for (int i = 0; i < 30; i++) FigurePoser.Apply(animator, 1f / 60f);
        var leaned = Vector3.Transform(Axes.Up, figure.LocalRotation);
        Assert.True(leaned.Z > early.Z && leaned.Z > 0.2f, "the figure leans towards +z, where it faces");
        // A resting arm hangs along -Y. Z above 0.9 puts it within about 26 degrees of straight
        // ahead.
        var hand = Vector3.Transform(-Axes.Up, arm.LocalRotation);
        Assert.True(hand.Z > 0.9f, "the arm points forward");
    }

    [Fact]
    public void The_frame_poses_figures_only_when_asked()
    {
        var (animator, _, leg, _) = Worker();
        animator.SetFloat("locomotionVelocity", 3f);
        var frame = new RenderFrame();
        // Without a time step Gather must leave the pose alone, even though the walking speed is
        // already set.
        frame.Gather(rt);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
        for (int i = 0; i < 10; i++) frame.Gather(rt, 1f / 60f);
        Assert.NotEqual(Quaternion.Identity, leg.LocalRotation);
    }

    [Fact]
    public void Colour_tweens_drive_a_renderer_s_own_material_and_world_texts()
    {
        var shared = new Material(Color.white);
        var r = ShapeParts.Create("piece", PrimitiveType.Cube, shared);
        var target = new Color(1, 0, 0, 1);
        // Reading r.material must give the renderer its own material, since the shared one is
        // checked to be still white at the end.
        r.material.FadeColorTo(target, 0.5f);
        var text = SceneObject.Create("label").AddComponent<WorldText>();
        text.FadeAlphaTo(0f, 0.5f);
        // 40 frames are about 0.67 seconds, past the 0.5 second tweens, so the end values must be
        // reached exactly.
        for (int i = 0; i < 40; i++) rt.Step(1f / 60f);
        Assert.Equal(target, r.material.color);
        Assert.Equal(Color.white, shared.color);
        Assert.Equal(0f, text.color.a);
    }
}
