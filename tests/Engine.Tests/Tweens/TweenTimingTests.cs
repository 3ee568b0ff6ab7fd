/*
 * Checks tween timing by stepping the fixture's runtime by hand. A test starts a tween on obj,
 * calls rt.Step with the seconds to advance, then compares the transform, the callbacks and the
 * running state. xUnit builds a new instance per test, so obj is not shared. Quarter-second steps
 * are exact in binary, which lets some tests compare floats without a tolerance.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Tweens;

public sealed class TweenTimingTests : TweenFixture
{
    readonly SceneObject obj;

    public TweenTimingTests() => obj = SceneObject.Create("mover");

    [Fact]
    public void A_one_second_tween_at_four_frames_per_second_delivers_quarters_and_ends_exactly()
    {
        var seen = new List<float>();
        bool completed = false;
        // Linear ease over 8 units in 1 s gives 2 units per 0.25 s step. The first reading is 2,
        // so OnUpdate runs after the position is written.
        obj.Transform.MoveTo(new Vector3(8, 0, 0), 1f).WithEase(Ease.Linear)
            .OnUpdate(() => seen.Add(obj.Transform.Position.X))
            .OnComplete(() => completed = true);

        for (int i = 0; i < 3; i++) rt.Step(0.25f);
        Assert.Equal(new[] { 2f, 4f, 6f }, seen);
        Assert.False(completed);

        rt.Step(0.25f);
        Assert.Equal(8f, obj.Transform.Position.X);
        Assert.True(completed);
        Assert.False(obj.Transform.IsTweening());
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        // No ease is set here: out-quad at half time gives 1 - (1 - 0.5)^2 = 0.75, where linear
        // would give 0.5.
        obj.Transform.MoveTo(new Vector3(1, 0, 0), 1f);
        rt.Step(0.5f);
        Assert.Equal(0.75f, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void Killed_tween_stays_where_it_is_and_never_completes()
    {
        bool completed = false;
        var t = obj.Transform.MoveTo(new Vector3(4, 0, 0), 1f).WithEase(Ease.Linear).OnComplete(() => completed = true);
        rt.Step(0.25f);
        t.Kill();
        for (int i = 0; i < 8; i++) rt.Step(0.25f);
        Assert.Equal(1f, obj.Transform.Position.X, 5);
        Assert.False(completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Back_and_forth_loops_return_to_the_start_value()
    {
        obj.Transform.LocalScale = Vector3.One;
        int completions = 0;
        // The 0.5 s is per leg, so two loops take 1 s. At 0.75 s the way back is half done, at
        // 1.5, and OnComplete runs once for the whole run.
        obj.Transform.ScaleTo(2f, 0.5f).WithEase(Ease.InOutQuad).WithLoops(2, LoopMode.BackAndForth).OnComplete(() => completions++);
        rt.Step(0.5f);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 5);
        rt.Step(0.25f);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 5);
        rt.Step(0.25f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Delay_holds_the_tween_and_start_value_is_taken_when_it_begins()
    {
        obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f);
        rt.Step(0.25f);
        // Moved during the delay: the tween then runs from 6 to 10 and stands at 8 after half its
        // second. A start value taken at creation would give 5.
        obj.Transform.Position = new Vector3(6, 0, 0);
        rt.Step(0.25f);
        Assert.Equal(6f, obj.Transform.Position.X, 5);
        rt.Step(0.5f);
        Assert.Equal(8f, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_stops_silently()
    {
        bool completed = false;
        obj.Transform.MoveTo(new Vector3(1, 0, 0), 1f).OnComplete(() => completed = true);
        rt.Step(0.25f);
        obj.Destroy();
        rt.Step(0.25f);
        for (int i = 0; i < 5; i++) rt.Step(0.25f);
        Assert.False(completed);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_zero_duration_tween_lands_on_its_end_and_completes_in_its_first_frame(int loops)
    {
        int completions = 0;
        obj.Transform.MoveTo(new Vector3(3, 0, 0), 0f).WithLoops(loops).OnComplete(() => completions++);
        // Starting the tween moves nothing, even at zero duration; the first step does.
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        rt.Step(0.01f);
        Assert.Equal(new Vector3(3, 0, 0), obj.Transform.Position);
        Assert.Equal(1, completions);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    sealed class Starter : Behaviour
    {
        /// <summary>
        /// Cleared after its call, so the tween is not started again in later frames.
        /// </summary>
        public Action? onFrame;
        protected internal override void Frame() { onFrame?.Invoke(); onFrame = null; }
    }

    [Fact]
    public void A_tween_started_during_a_frame_first_moves_in_the_next_and_lasts_its_whole_duration()
    {
        rt.Step(0.25f);
        var starter = obj.AddComponent<Starter>();
        rt.Step(0.25f); // Started hook
        var seen = new List<float>();
        starter.onFrame = () => obj.Transform.MoveTo(new Vector3(4, 0, 0), 1f).WithEase(Ease.Linear)
            .OnUpdate(() => seen.Add(obj.Transform.Position.X));
        // The Frame hook starts the tween inside this step, whose 0.25 s must not count towards
        // it.
        rt.Step(0.25f);
        Assert.Empty(seen);
        Frames(4);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, seen);
    }
}
