/*
 * Fixes the order and timing of the behaviour hooks, from creation to destruction, and the
 * arithmetic of the game clock. The tests drive a fresh Runtime with an empty scene through
 * rt.Step and compare Probe.Journal with the expected notes. Journal and
 * Runtime.RethrowHookExceptions are static, so the constructor resets both before each test.
 * Several tests run one frame and clear the journal first, to keep start-up notes out of what they
 * measure.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Tests.Core;

public sealed class LifecycleTests
{
    readonly Runtime rt;

    public LifecycleTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
        Probe.Journal.Clear();
    }

    /// <summary>
    /// The tag is stored on the template, so a copy already carries it when its first hooks run. An
    /// inactive template yields inactive copies.
    /// </summary>
    static SceneObject Template(string tag, bool active = true)
    {
        var t = SceneObject.CreateTemplate(tag);
        t.AddComponent<Probe>().tag = tag;
        t.SetActive(active);
        return t;
    }

    [Fact]
    public void Copy_of_an_active_template_runs_created_then_activated_before_returning_and_started_before_first_frame()
    {
        var template = Template("a");
        // The template is active and has a Probe, yet nothing is noted: templates do not run hooks
        // themselves.
        Assert.Empty(Probe.Journal);

        SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(new[] { "a:Created", "a:Activated" }, Probe.Journal);

        rt.Step(0.1f);
        Assert.Equal(new[] { "a:Created", "a:Activated", "a:Started", "a:Frame", "a:LateFrame" }, Probe.Journal);
    }

    [Fact]
    public void Inactive_copy_is_created_on_first_activation()
    {
        var copy = SceneObject.Instantiate(Template("b", active: false), Vector3.Zero, Quaternion.Identity, null);
        rt.Step(0.1f);
        Assert.Empty(Probe.Journal);

        // Created was held back while the copy was inactive and now runs together with Activated,
        // inside this call. Switching off and on again repeats Activated but not Created.
        copy.SetActive(true);
        Assert.Equal(new[] { "b:Created", "b:Activated" }, Probe.Journal);
        copy.SetActive(false);
        copy.SetActive(true);
        Assert.Equal(new[] { "b:Created", "b:Activated", "b:Deactivated", "b:Activated" }, Probe.Journal);
    }

    [Fact]
    public void Frame_hooks_run_persistent_objects_first_then_creation_order()
    {
        var first = SceneObject.Create("first"); first.AddComponent<Probe>().tag = "first";
        var second = SceneObject.Create("second"); second.AddComponent<Probe>().tag = "second";
        var global = SceneObject.Create("global"); global.AddComponent<Probe>().tag = "global";
        global.MakePersistent();
        rt.Step(0.1f);
        // Drops the notes of creation and of the first frame, so that a plain frame is measured.
        Probe.Journal.Clear();

        rt.Step(0.1f);
        // The colon in the suffix matters: "first:LateFrame" ends with "Frame" but not with
        // ":Frame", so late hooks are filtered out.
        var frames = Probe.Journal.Where(j => j.EndsWith(":Frame")).ToArray();
        Assert.Equal(new[] { "global:Frame", "first:Frame", "second:Frame" }, frames);
    }

    [Fact]
    public void Behaviour_created_during_a_frame_starts_next_frame()
    {
        var spawner = SceneObject.Create("spawner").AddComponent<SpawnOnFrame>();
        rt.Step(0.1f);
        // The new probe was created and activated within the running frame, but it gets neither
        // Started nor Frame until the next one.
        Assert.Equal(new[] { "late:Created", "late:Activated" }, Probe.Journal);
        rt.Step(0.1f);
        Assert.Equal(new[] { "late:Created", "late:Activated", "late:Started", "late:Frame", "late:LateFrame" }, Probe.Journal);
        Assert.True(spawner.IsAlive);
    }

    sealed class SpawnOnFrame : Behaviour
    {
        /// <summary>
        /// Lets a single object be spawned; without it the second frame would add another and spoil
        /// the expected journal.
        /// </summary>
        bool done;
        protected internal override void Frame()
        {
            if (done) return;
            done = true;
            SceneObject.Create("late").AddComponent<Probe>().tag = "late";
        }
    }

    [Fact]
    public void Destroy_disables_now_removes_at_end_of_frame_and_child_still_counts_until_then()
    {
        var parent = SceneObject.Create("parent");
        var child = SceneObject.Create("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.tag = "c";
        rt.Step(0.1f);
        Probe.Journal.Clear();

        child.Destroy();
        // Destroy notes Deactivated before it returns. Removal from the parent, the loss of
        // IsAlive and the Destroyed hook wait for the end of the frame.
        Assert.Equal(new[] { "c:Deactivated" }, Probe.Journal);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(probe.IsAlive);

        rt.Step(0.1f);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(probe.IsAlive);
        Assert.False(child.IsAlive);
        // Deactivated appears once: the removal at the end of the frame must not repeat it.
        Assert.Equal(new[] { "c:Deactivated", "c:Destroyed" }, Probe.Journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_and_reenabling_does_not_start_twice()
    {
        var p = SceneObject.Create("x").AddComponent<Probe>();
        p.tag = "x";
        rt.Step(0.1f);
        p.Enabled = false;
        // Cleared after disabling, so whatever the switch itself notes is left out and the empty
        // journal below speaks for the frame alone.
        Probe.Journal.Clear();
        rt.Step(0.1f);
        Assert.Empty(Probe.Journal);
        p.Enabled = true;
        rt.Step(0.1f);
        // Enabling again notes Activated at once, and the next frame goes straight to Frame with
        // no second Started.
        Assert.Equal(new[] { "x:Activated", "x:Frame", "x:LateFrame" }, Probe.Journal);
    }

    [Fact]
    public void Failing_hook_is_logged_and_the_frame_goes_on()
    {
        // With the flag on, as the constructor leaves it, a hook's exception would reach the test.
        // Here it must be logged instead. The finally block restores the static flag even when an
        // assertion fails.
        Runtime.RethrowHookExceptions = false;
        try
        {
            using var log = new MosaicCrew.Engine.Diagnostics.LogCapture();
            // Added before the healthy probe, so the exception comes first and after:Frame shows
            // that the loop carried on.
            SceneObject.Create("bad").AddComponent<Throws>();
            var after = SceneObject.Create("after").AddComponent<Probe>();
            after.tag = "after";
            rt.Step(0.1f);
            Assert.Contains("after:Frame", Probe.Journal);
            Assert.True(log.Contains("Throws.Frame on 'bad' failed"));
        }
        finally { Runtime.RethrowHookExceptions = true; }
    }

    sealed class Throws : Behaviour
    {
        protected internal override void Frame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Time_scale_and_the_real_delta_clamp_shape_game_time()
    {
        rt.Clock.TimeScale = 2f;
        rt.Step(0.05f);
        // 0.05 s of real time at scale 2 makes 0.1 s of game time.
        Assert.Equal(0.1f, rt.Clock.DeltaTime, 6);
        rt.Step(1f); // a hitch: only 0.1 s of real time counts
        // The clamp comes before the scale: 1 s is cut to 0.1 s and then doubled to 0.2 s.
        // UnscaledDeltaTime keeps the full second, and Time adds up to 0.1 + 0.2 = 0.3.
        Assert.Equal(0.2f, rt.Clock.DeltaTime, 6);
        Assert.Equal(1f, rt.Clock.UnscaledDeltaTime);
        Assert.Equal(2, rt.Clock.FrameCount);
        Assert.Equal(0.3f, rt.Clock.Time, 5);
    }
}
