/*
 * Checks single tweens by kind (jumps, paths, shakes, fades) and then their life cycle: targets,
 * killing, completing, pooling and callbacks. A test starts tweens on fresh objects in the runtime
 * made by TweenFixture, steps the clock and compares the state that results. Linear is set where a
 * midway value is checked, because the default ease is not linear. The fixture lets exceptions
 * from callbacks reach the test, so assertions can sit inside OnUpdate; the failing-callback test
 * turns this off for itself.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Tweens;

public sealed class TweenKindTests : TweenFixture
{
    readonly SceneObject obj;

    public TweenKindTests() => obj = SceneObject.Create("piece");

    [Fact]
    public void Jump_in_place_peaks_at_its_height_halfway_and_lands_where_it_began()
    {
        obj.Transform.Position = new Vector3(3, 0, 5);
        obj.Transform.JumpTo(obj.Transform.Position, 1f, 1, 1f).WithEase(Ease.Linear);
        Frames(2);
        Assert.Equal(new Vector3(3, 1, 5), obj.Transform.Position);
        Frames(2);
        Assert.Equal(new Vector3(3, 0, 5), obj.Transform.Position);
    }

    [Fact]
    public void Several_jumps_touch_the_line_between_hops_and_snapping_rounds()
    {
        // Two hops share 1 s and 4 units, so each covers 2 units in 0.5 s and peaks at height 2
        // midway.
        obj.Transform.JumpTo(new Vector3(4, 0, 0), 2f, 2, 1f).WithEase(Ease.Linear);
        Frames(1); // halfway through the first hop
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.Position);
        Frames(1); // between hops
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);

        var snapped = SceneObject.Create("snapped");
        snapped.Transform.JumpTo(new Vector3(3, 0, 0), 1f, 1, 1f, snapping: true).WithEase(Ease.Linear);
        // Unsnapped, this point would be about (0.3, 0.36, 0), so the equality below holds only
        // through rounding.
        rt.Step(0.1f);
        var p = snapped.Transform.Position;
        Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
    }

    [Fact]
    public void Path_runs_at_one_speed_over_the_whole_length_and_ends_exactly_on_its_last_point()
    {
        // From the origin: 1 unit along x, 3 along z, then a short slanted piece.
        var last = new Vector3(1.1f, 0.3f, 3.7f);
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 3), last };
        // The last piece is √0.59 ≈ 0.768 long, so total ≈ 4.768. At 0.25 s of 2 s the object has
        // gone an eighth, 0.596 along x; at 1 s it has gone half, 2.384, which is 1.384 along z
        // past the corner.
        float total = 4f + Vector3.Distance(points[1], last);
        obj.Transform.FollowPath(points, 2f).WithEase(Ease.Linear);
        rt.Step(0.25f);
        Assert.True(Vector3.Distance(new Vector3(total / 8f, 0, 0), obj.Transform.Position) < 1e-4f);
        rt.Step(0.75f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, total / 2f - 1f), obj.Transform.Position) < 1e-4f);
        Frames(4);
        Assert.Equal(last, obj.Transform.Position);
    }

    [Fact]
    public void Smooth_path_passes_through_its_points_and_ends_on_the_last()
    {
        var points = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        var seen = new List<Vector3>();
        obj.Transform.FollowPath(points, 1f, PathMode.Smooth, 10).WithEase(Ease.Linear)
            .OnUpdate(() => seen.Add(obj.Transform.Position));
        Frames(100, 0.01f);
        Assert.Equal(points[^1], obj.Transform.Position);
        // The points lie 2 units apart, so about 6 units in 100 frames is some 0.06 per frame, and
        // a sample falls within 0.1 of each point.
        Assert.All(points, p => Assert.Contains(seen, s => Vector3.Distance(s, p) < 0.1f));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Scale_shake_stays_within_its_strength_and_returns_to_the_start_scale(bool fadeOut, bool fullRandomness)
    {
        // A fixed seed makes the random offsets repeatable.
        Rng.Seed(7);
        obj.Transform.LocalScale = new Vector3(2f);
        bool moved = false;
        obj.Transform.ShakeScale(2f, 0.5f, 5, 90f, fadeOut, fullRandomness).OnUpdate(() =>
        {
            var offset = obj.Transform.LocalScale - new Vector3(2f);
            // Each axis may reach 0.5, so the longest offset is the diagonal, 0.5·√3 ≈ 0.866.
            Assert.True(offset.Length() <= 0.5f * MathF.Sqrt(3f) + 1e-4f);
            moved |= offset.Length() > 0.05f;
        });
        Frames(120, 1f / 60f);
        // Guards against a shake that does nothing, which would pass the other two checks.
        Assert.True(moved);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Colour_alpha_and_number_fades_reach_their_ends()
    {
        var label = obj.AddComponent<FakeLabel>();
        label.FadeColorTo(new Color(0, 0, 1, 1), 1f).WithEase(Ease.Linear);
        float number = -1f;
        Tween.Float(10f, 20f, 1f, v => number = v).WithEase(Ease.Linear);
        Frames(2);
        // FakeLabel starts white, so halfway to blue its red and green are 0.5 and its blue stays
        // 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f), label.color);
        Assert.Equal(15f, number);
        Frames(2);
        Assert.Equal(new Color(0, 0, 1, 1), label.color);
        Assert.Equal(20f, number);

        label.FadeAlphaTo(0.2f, 0.5f);
        Frames(2);
        Assert.Equal(new Color(0, 0, 1, 0.2f), label.color);
    }

    [Fact]
    public void Tween_registered_with_a_component_is_found_killed_and_stopped_with_it()
    {
        var owner = obj.AddComponent<FakeLabel>();
        var other = SceneObject.Create("other");
        bool completed = false;
        // WithTarget replaces the transform as the tween's target, although the transform is still
        // what moves.
        var t = other.Transform.MoveTo(Vector3.One, 1f).WithTarget(owner).OnComplete(() => completed = true);
        Assert.True(Tween.IsTweening(owner));
        Assert.False(other.Transform.IsTweening());
        var found = new List<Tween>();
        rt.Tweens.GetTweensOf(owner, found);
        Assert.Equal(new[] { t }, found);

        obj.Destroy(); // the owner dies: the tween stops silently
        Frames(8);
        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tween.KillTweensOf(owner));
    }

    [Fact]
    public void Killing_by_target_leaves_other_targets_running_and_completes_none()
    {
        var other = SceneObject.Create("other");
        int completions = 0;
        obj.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completions++);
        obj.Transform.ScaleTo(2f, 1f).OnComplete(() => completions++);
        other.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completions++);
        Frames(1);
        // Both kills count and their callbacks stay silent; the single completion comes from the
        // other object.
        Assert.Equal(2, obj.Transform.KillTweens());
        Frames(4);
        Assert.Equal(1, completions);
        Assert.Equal(Vector3.One, other.Transform.Position);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        rt.Clock.TimeScale = 0f;
        var other = SceneObject.Create("other");
        obj.Transform.MoveTo(Vector3.One, 1f).WithUnscaledTime();
        other.Transform.MoveTo(Vector3.One, 1f);
        Frames(4);
        Assert.Equal(Vector3.One, obj.Transform.Position);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_once()
    {
        int completions = 0;
        var t = obj.Transform.MoveTo(new Vector3(5, 0, 0), 10f).OnComplete(() => completions++);
        Frames(1);
        t.Complete();
        // The second call finds the tween finished and must not fire the callback again.
        t.Complete();
        Frames(2);
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_recycled_tween_does_not_answer_to_an_old_handle()
    {
        var old = obj.Transform.MoveTo(Vector3.One, 0.25f);
        Frames(2);
        Assert.False(old.IsActive);
        Assert.True(rt.Tweens.PooledCount > 0);

        var fresh = obj.Transform.MoveTo(new Vector3(2, 0, 0), 1f).WithEase(Ease.Linear);
        // The finished tween went to the pool, so fresh may be the same object. If the old handle
        // still worked, Kill would stop fresh short of x = 2, and endless loops would keep it
        // active.
        old.Kill();
        old.WithLoops(-1);
        Frames(4);
        Assert.False(fresh.IsActive);
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_while_tweens_advance()
    {
        var chain = new List<string>();
        obj.Transform.MoveTo(Vector3.One, 0.25f).OnComplete(() =>
        {
            chain.Add("first");
            // Started while tweens are being advanced, this one must still be picked up and finish
            // within the 1.5 s.
            obj.Transform.MoveTo(Vector3.Zero, 0.25f).OnComplete(() => chain.Add("second"));
        });
        var victim = SceneObject.Create("victim");
        // The victim kills itself in its first update, so its completion never enters the chain.
        victim.Transform.ScaleTo(5f, 1f).OnUpdate(() => victim.Transform.KillTweens()).OnComplete(() => chain.Add("victim"));
        Frames(6);
        Assert.Equal(new[] { "first", "second" }, chain);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    [Fact]
    public void A_failing_callback_stops_only_its_own_tween_and_is_logged()
    {
        // With rethrowing off, the exception is logged and ends that tween. The flag is static, so
        // finally turns it back on for later tests.
        Runtime.RethrowHookExceptions = false;
        try
        {
            using var log = new MosaicCrew.Engine.Diagnostics.LogCapture();
            var other = SceneObject.Create("other");
            obj.Transform.MoveTo(Vector3.One, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
            other.Transform.MoveTo(Vector3.One, 0.5f);
            Frames(2);
            Assert.Equal(Vector3.One, other.Transform.Position);
            Assert.False(obj.Transform.IsTweening());
            Assert.Contains(log.Messages, m => m.Contains("'piece'") && m.Contains("boom"));
        }
        finally { Runtime.RethrowHookExceptions = true; }
    }

    [Fact]
    public void An_endless_tween_inside_a_sequence_plays_once_and_stays_on_its_end()
    {
        // Inside a sequence the endless loop counts as one pass; otherwise the pause would never
        // be reached. At 0.75 s the sequence is in that pause.
        Tween.Sequence()
            .Append(obj.Transform.MoveTo(new Vector3(2, 0, 0), 0.5f).WithLoops(-1))
            .AppendPause(0.5f);
        Frames(3);
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
    }
}
