/*
 * Drives the Fades routines frame by frame and compares the values, positions and callbacks they
 * produce with numbers worked out by hand. The constructor prepares a runtime and a host object to
 * start routines on, and Frames then advances time in quarter seconds. A routine runs up to its
 * first wait inside StartRoutine, so many tests check a result before any frame has passed. Which
 * call delivers a value matters as much as the value itself, so a routine that gains or loses a
 * wait will break these tests.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Tests.Foundation;

public sealed class FadesTests
{
    sealed class Host : Behaviour { }

    readonly Runtime rt;
    readonly Host host;

    public FadesTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        // Keeps the limit on a frame's length above the 0.25 s steps used here; a shortened step
        // would shift all the expected values.
        rt.Clock.MaxRealDelta = 1f;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        host = SceneObject.Create("host").AddComponent<Host>();
        // This frame runs before any routine starts, so a routine that reads the frame time inside
        // StartRoutine already gets 0.25 s. The immediate first move of MoveTowards depends on it.
        rt.Step(0.25f); // frames of a quarter second from here on
    }

    void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(0.25f); }

    [Fact]
    public void Float_fade_at_four_frames_per_second_delivers_quarters_then_exactly_the_end()
    {
        var values = new List<float>();
        int completions = 0;
        // A fade of 1 s passes the fractions 0, 0.25, 0.5, 0.75 and 1, which from 0 to 10 gives 0,
        // 2.5, 5, 7.5 and 10. The 0 arrives inside StartRoutine, and the callback runs in the same
        // frame as the 10.
        host.StartRoutine(Fades.Fade(values.Add, 0f, 10f, 1f, () => completions++));
        Assert.Equal(new[] { 0f }, values);
        Frames(3);
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f }, values);
        Assert.Equal(0, completions);
        Frames(1);
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f, 10f }, values);
        Assert.Equal(1, completions);
        // Extra frames show that the fade has really ended: no sixth value arrives.
        Frames(3);
        Assert.Equal(5, values.Count);
    }

    [Fact]
    public void Curved_and_typed_fades_shape_and_clamp_their_fraction()
    {
        var overshoot = new AnimationCurve(new CurveKey(0f, 0f, 8f, 8f), new CurveKey(1f, 1f, 8f, 8f));
        var floats = new List<float>();
        var colours = new List<Color>();
        var vectors = new List<Vector3>();
        var flats = new List<Vector2>();
        Quaternion last = default;
        host.StartRoutine(Fades.Fade(floats.Add, 0f, 1f, 1f, overshoot, null));
        host.StartRoutine(Fades.Fade(colours.Add, Color.black, Color.white, 1f, AnimationCurve.EaseInOut(), null));
        host.StartRoutine(Fades.Fade(vectors.Add, Vector3.Zero, new Vector3(4, 0, 0), 1f, null));
        host.StartRoutine(Fades.Fade(flats.Add, Vector2.Zero, Vector2.One, 1f, AnimationCurve.EaseInOut(), null));
        var quarterTurn = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f);
        host.StartRoutine(Fades.Fade(q => last = q, Quaternion.Identity, quarterTurn, 1f, null));
        Frames(4);
        Assert.All(floats, v => Assert.InRange(v, 0f, 1f));
        // Index 1 is the value after one frame, a quarter of the way. The ease curve gives 3 x
        // 0.25² - 2 x 0.25³ = 0.15625 there, and alpha stays at 1.
        Assert.Equal(new Color(0.15625f, 0.15625f, 0.15625f, 1f), colours[1]);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, vectors.Select(v => v.X));
        // Halfway through, the ease curve gives exactly 0.5, so index 2 is the midpoint.
        Assert.Equal(new Vector2(0.5f), flats[2]);
        // Compared without tolerance, so the last call must hand over the end rotation itself, not
        // a nearly equal interpolated one.
        Assert.Equal(quarterTurn, last);
    }

    [Fact]
    public void Zero_duration_delivers_only_the_end_at_once()
    {
        var values = new List<float>();
        bool done = false;
        // With no time to spread over, the start value 3 is skipped, and both the 9 and the
        // callback come before StartRoutine returns.
        host.StartRoutine(Fades.Fade(values.Add, 3f, 9f, 0f, () => done = true));
        Assert.Equal(new[] { 9f }, values);
        Assert.True(done);
    }

    [Fact]
    public void Running_value_fade_closes_on_the_end_and_lands_on_it()
    {
        var values = new List<float>();
        // This overload takes only an end, and its running value begins at 0. The curve is a
        // constant 0.5, so each call covers half of what is left: 4, 6, 7, 7.5. The fifth value
        // would be 7.75 by that rule, but when the second is up the end value 8 is delivered
        // instead.
        host.StartRoutine(Fades.Fade(values.Add, 8f, 1f, AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f), null));
        Frames(4);
        Assert.Equal(new[] { 4f, 6f, 7f, 7.5f, 8f }, values);
    }

    [Fact]
    public void Progress_fade_starts_next_frame_and_never_calls_when_already_there()
    {
        var values = new List<float>();
        host.StartRoutine(Fades.Fade(5f, 5f, 1f, AnimationCurve.EaseInOut(), values.Add));
        Frames(4);
        Assert.Empty(values);

        var overshoot = new AnimationCurve(new CurveKey(0f, 0f, 3f, 3f), new CurveKey(1f, 1f, 3f, 3f));
        // Here the first value comes with the first frame and not inside StartRoutine, so four
        // frames give four values, at 0.25, 0.5, 0.75 and 1 s.
        host.StartRoutine(Fades.Fade(0f, 10f, 1f, overshoot, values.Add));
        Assert.Empty(values);
        Frames(4);
        Assert.Equal(4, values.Count);
        // A straight line would give 2.5 here. Read as a cubic with end slopes of 3, the curve
        // gives about 0.44 at a quarter, so the value is about 4.4.
        Assert.True(values[0] > 2.5f); // the curve's output is not clamped
        Assert.Equal(10f, values[^1]);
        Frames(2);
        Assert.Equal(4, values.Count);

        // The list still ends in 10 from the previous fade, so a last value of 1 can only come
        // from this one.
        host.StartRoutine(Fades.Fade(0f, 1f, 0f, overshoot, values.Add));
        Frames(2);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void MoveAlongPath_gives_each_leg_its_share_of_the_duration()
    {
        var mover = SceneObject.Create("mover").Transform;
        var path = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        bool done = false;
        // Four points over 2 s: three legs of half a second each.
        host.StartRoutine(Fades.MoveAlongPath(mover, path, 2f, AnimationCurve.Linear(0f, 0f, 1f, 1f), () => done = true));
        Assert.Equal(Vector3.Zero, mover.Position);
        Frames(1);
        Assert.Equal(new Vector3(1, 0, 0), mover.Position);
        Frames(1);
        Assert.Equal(new Vector3(2, 0, 0), mover.Position);
        // Five frames make 1.25 s. The first two legs end at 1 s, so the mover is halfway along
        // the third, from (2, 0, 2) to (0, 0, 2).
        Frames(3);
        Assert.Equal(new Vector3(1, 0, 2), mover.Position);
        Assert.False(done);
        // The 2 s are divided by the four points, so the three legs are over after 1.5 s, which is
        // this sixth frame.
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void JumpEffect_sets_one_curve_point_per_frame_and_completes_on_the_last()
    {
        var jumper = SceneObject.Create("jumper").Transform;
        jumper.Position = new Vector3(0, 0, 0);
        int completions = 0;
        var end = new Vector3(4, 2, 0);
        host.StartRoutine(Fades.JumpEffect(jumper, end, new Vector3(0, 0, 1), new Vector3(0, 3, 0), 4, () => completions++));
        Assert.Equal(Vector3.Zero, jumper.Position);
        // The end offset turns (4, 2, 0) into (4, 2, 1). The middle point keeps the start's x and
        // z and lies 3 above the end's height of 2, hence (0, 5, 0).
        var expected = MathExtension.CreatePath(Vector3.Zero, new Vector3(0, 5, 0), new Vector3(4, 2, 1), 4);
        for (int i = 0; i < 4; i++)
        {
            Frames(1);
            Assert.Equal(expected[i], jumper.Position);
            Assert.Equal(i == 3 ? 1 : 0, completions);
        }

        var target = SceneObject.Create("target").Transform;
        target.Position = new Vector3(10, 0, 0);
        jumper.Position = Vector3.Zero;
        // This overload follows a Transform. The target moves from 10 to 20 between the two
        // frames, and landing on 20 shows that its position is read again during the jump. The
        // counter still holds 1 from the first jump, so 2 means one more completion.
        host.StartRoutine(Fades.JumpEffect(jumper, target, Vector3.Zero, Vector3.Zero, 2, () => completions++));
        Frames(1);
        target.Position = new Vector3(20, 0, 0);
        Frames(1);
        Assert.Equal(new Vector3(20, 0, 0), jumper.Position);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void MoveTowards_arrives_and_completes_a_frame_later()
    {
        var mover = SceneObject.Create("mover").Transform;
        bool done = false;
        // Speed 2 over a 0.25 s frame is a step of 0.5, and the first step is taken inside
        // StartRoutine.
        host.StartRoutine(Fades.MoveTowards(mover, new Vector3(1, 0, 0), 2f, () => done = true));
        Assert.Equal(new Vector3(0.5f, 0, 0), mover.Position);
        Frames(1);
        Assert.Equal(new Vector3(1, 0, 0), mover.Position);
        Assert.False(done);
        Frames(1);
        Assert.False(done); // the distance tested was measured before the arriving move
        Frames(1);
        Assert.True(done);

        bool inPlace = false;
        // A mover already at its goal completes inside StartRoutine, without waiting for a frame.
        host.StartRoutine(Fades.MoveTowards(mover, mover.Position, 2f, () => inPlace = true));
        Assert.True(inPlace);
        Assert.Equal(new Vector3(1, 0, 0), mover.Position);
    }

    [Fact]
    public void MoveAndLook_faces_the_end_point_on_the_ground()
    {
        var mover = SceneObject.Create("mover").Transform;
        mover.Position = new Vector3(0, 1, 0);
        host.StartRoutine(Fades.MoveAndLook(mover, new Vector3(0, 5, 10), 1f, null));
        var forward = mover.Forward;
        // The end's height of 5 is replaced by 0, so the mover at (0, 1, 0) looks at (0, 0, 10),
        // along (0, -1, 10). No frame has run, so the turn happens at the start.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 10)), forward) < 1e-4f);
    }

    [Fact]
    public void A_destroyed_mover_ends_the_routine_without_completing()
    {
        var mover = SceneObject.Create("mover");
        bool done = false;
        host.StartRoutine(Fades.MoveTowards(mover.Transform, new Vector3(100, 0, 0), 1f, () => done = true));
        // Only the mover is destroyed and the host lives on, so the loss of the mover has to end
        // the routine. The count of 0 shows that it also left the scheduler.
        mover.Destroy();
        Frames(2);
        Assert.False(done);
        Assert.Equal(0, rt.Routines.Count);
    }
}
