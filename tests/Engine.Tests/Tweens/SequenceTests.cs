/*
 * Checks how a Tween.Sequence plays its children on one timeline: appended, joined, paused, looped
 * and killed. xUnit builds a new instance for each test, so TweenFixture first makes a runtime
 * with a loaded scene, and the constructor then adds a fresh object. A test builds a sequence,
 * advances time with Frames (0.25 s a frame by default) or rt.Step, and compares values or
 * callbacks. Quarter seconds are exact in binary, so checks can land right on the edge of a span.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Tweens;

public sealed class SequenceTests : TweenFixture
{
    readonly SceneObject obj;

    public SequenceTests() => obj = SceneObject.Create("tile");

    [Fact]
    public void The_sequence_ease_shapes_its_pause_too()
    {
        // Pause 1 s, then a hop in place over 1 s; InQuad over the whole 2 s span.
        Tween.Sequence()
            .AppendPause(1f)
            .Append(obj.Transform.JumpTo(Vector3.Zero, 1f, 1, 1f).WithEase(Ease.Linear))
            .WithEase(Ease.InQuad);

        Frames(4); // 1 s of real time is only 0.5 s of eased sequence time: still pausing.
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Frames(2); // 1.5 s real: (0.75²)·2 = 1.125 s in, 0.125 s into the hop.
        // The hop follows 4p(1 − p) times its height: p = 0.125 gives 0.4375.
        Assert.Equal(4f * 0.125f * 0.875f, obj.Transform.Position.Y, 4);
        Frames(2);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void Appended_tweens_run_in_turn_and_each_starts_from_where_the_last_ended()
    {
        var order = new List<string>();
        Tween.Sequence()
            .Append(obj.Transform.ScaleTo(2f, 0.5f).WithEase(Ease.Linear).OnComplete(() => order.Add("up")))
            .Append(obj.Transform.ScaleTo(1.5f, 0.5f).WithEase(Ease.Linear).OnComplete(() => order.Add("down")))
            .WithEase(Ease.Linear)
            .OnComplete(() => order.Add("sequence"));

        Frames(1);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 5);
        Frames(2);
        // At 0.75 s the second tween is halfway from 2 to 1.5. Had it taken its start value when
        // built, it would run from 1 and read 1.25.
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 5);
        Frames(1);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 5);
        Assert.Equal(new[] { "up", "down", "sequence" }, order);
    }

    [Fact]
    public void A_long_frame_that_skips_over_children_still_leaves_each_on_its_end()
    {
        bool done = false;
        Tween.Sequence()
            .Append(obj.Transform.MoveTo(new Vector3(1, 0, 0), 0.1f))
            .Append(obj.Transform.ScaleTo(3f, 0.1f))
            .OnComplete(() => done = true);
        // One step passes both 0.1 s children. The fixture raises the clock's MaxRealDelta to 10,
        // so the 5 s are not cut short.
        rt.Step(5f);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
        Assert.True(done);
    }

    [Fact]
    public void Joined_tween_with_a_delay_ends_with_the_tween_it_joins()
    {
        // A rising label whose fade starts a quarter second in and ends with the rise.
        var label = obj.AddComponent<FakeLabel>();
        // Delay 0.25 s plus fade 0.75 s equals the rise's 1 s. No ease is set, so the middle of
        // the fade is checked only by range.
        Tween.Sequence()
            .Append(obj.Transform.MoveYTo(2f, 1f))
            .Join(label.FadeAlphaTo(0f, 0.75f).WithDelay(0.25f));

        Frames(1);
        Assert.Equal(1f, label.color.a);
        Assert.True(obj.Transform.Position.Y > 0f);
        Frames(2);
        Assert.InRange(label.color.a, 0.01f, 0.99f);
        Frames(1);
        Assert.Equal(0f, label.color.a);
        Assert.Equal(2f, obj.Transform.Position.Y);
    }

    [Fact]
    public void Endless_restarting_sequence_begins_every_loop_with_its_pause_from_the_start_value()
    {
        int moves = 0;
        var s = Tween.Sequence()
            .AppendPause(0.5f)
            .Append(obj.Transform.LocalMoveTo(new Vector3(0, 1, 0), 0.5f).OnComplete(() => moves++))
            .WithEase(Ease.Linear)
            .WithLoops(-1);

        Frames(4);
        Assert.Equal(1, moves);
        Frames(1); // First quarter of the second loop: back on the start value, pausing.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Frames(2);
        // At 1.75 s the move is halfway; it sets no ease of its own, and 0.75 is what OutQuad
        // gives at 0.5.
        Assert.Equal(0.75f, obj.Transform.LocalPosition.Y, 5);
        Frames(1);
        Assert.Equal(2, moves);
        // The 2 s mark closes the second loop and opens the third, so the callback has fired and
        // the object is already back at its start.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.True(s.IsActive);
        s.Kill();
        Frames(8);
        Assert.Equal(2, moves);
    }

    [Fact]
    public void Back_and_forth_sequence_rewinds_its_children_in_reverse()
    {
        Tween.Sequence()
            .Append(obj.Transform.ScaleTo(2f, 0.5f).WithEase(Ease.Linear))
            .Append(obj.Transform.ScaleTo(4f, 0.5f).WithEase(Ease.Linear))
            .WithEase(Ease.Linear)
            .WithLoops(2, LoopMode.BackAndForth);
        Frames(4);
        Assert.Equal(4f, obj.Transform.LocalScale.X, 5);
        rt.Step(0.75f); // a long step back across both children
        // At 1.75 s the way back has 0.25 s left: the second child must return to 2 before the
        // first writes 1.5.
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 5);
        Frames(1);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Killing_a_target_stops_its_part_of_a_sequence_and_the_rest_runs_on()
    {
        var other = SceneObject.Create("other");
        bool done = false;
        Tween.Sequence()
            .Append(obj.Transform.MoveTo(new Vector3(1, 0, 0), 1f).WithEase(Ease.Linear))
            .Join(other.Transform.MoveTo(new Vector3(0, 0, 1), 1f).WithEase(Ease.Linear))
            .WithEase(Ease.Linear)
            .OnComplete(() => done = true);
        Frames(2);
        Assert.True(obj.Transform.IsTweening());
        // Killing by target reaches inside the sequence: this child stops at 0.5, while the
        // sequence still runs to its end and completes.
        Assert.Equal(1, obj.Transform.KillTweens());
        Assert.False(obj.Transform.IsTweening());
        Frames(2);
        Assert.Equal(0.5f, obj.Transform.Position.X, 5);
        Assert.Equal(1f, other.Transform.Position.Z, 5);
        Assert.True(done);
    }

    [Fact]
    public void Callbacks_fire_when_reached_and_a_sequence_cannot_change_after_it_started()
    {
        var calls = new List<float>();
        // InsertCallback takes a time from the sequence's start, so it fires at 0.25 s although it
        // was added after the 0.5 s one.
        var s = Tween.Sequence()
            .AppendPause(0.5f)
            .AppendCallback(() => calls.Add(rt.Clock.Time))
            .InsertCallback(0.25f, () => calls.Add(rt.Clock.Time))
            .AppendPause(0.25f);
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendPause(1f));
        Frames(2);
        Assert.Equal(new[] { 0.25f, 0.5f }, calls);
    }

    [Fact]
    public void A_tween_belongs_to_one_sequence_only()
    {
        var t = obj.Transform.MoveTo(Vector3.One, 1f);
        var a = Tween.Sequence().Append(t);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(t));
        // A sequence is itself a tween, so adding it to itself must be refused too.
        Assert.Throws<ArgumentException>(() => a.Append(a));
    }
}
