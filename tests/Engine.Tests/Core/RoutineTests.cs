/*
 * Checks when routines start, wait, nest and stop. Steps and Outer write entries such as "step0@1"
 * into log, where the number is the frame count, so the expected lists state both order and
 * timing. A bare Host behaviour owns the routines, and rt.Step advances them.
 */
using System.Collections;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Routines;

namespace MosaicCrew.Engine.Tests.Core;

public sealed class RoutineTests
{
    readonly Runtime rt;
    readonly Host host;
    readonly List<string> log = new();

    public RoutineTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        host = SceneObject.Create("host").AddComponent<Host>();
    }

    sealed class Host : Behaviour { }

    /// <summary>
    /// Logs before each wait and once after the last, so count waits give count + 1 entries if the
    /// routine runs to its end.
    /// </summary>
    IEnumerator Steps(object? wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{rt.Clock.FrameCount}");
            yield return wait;
        }
        log.Add($"end@{rt.Clock.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_and_a_zero_wait_resumes_next_frame()
    {
        host.StartRoutine(Steps(new WaitSeconds(0), 1));
        Assert.Equal(new[] { "step0@0" }, log);
        rt.Step(0.1f);
        Assert.Equal(new[] { "step0@0", "end@1" }, log);
    }

    [Fact]
    public void Wait_of_seconds_resumes_in_the_first_frame_whose_game_time_has_passed_it()
    {
        // Raised because a frame of 0.25 s would otherwise be clamped; three frames then give 0.75
        // s, short of the wait, and the fourth reaches 1.0.
        rt.Clock.MaxRealDelta = 1f;
        host.StartRoutine(Steps(new WaitSeconds(1f), 1));
        for (int i = 0; i < 3; i++) rt.Step(0.25f);
        Assert.Single(log);
        rt.Step(0.25f); // game time reaches 1.0
        Assert.Equal("end@4", log[^1]);
    }

    [Fact]
    public void Routine_dies_silently_when_its_object_is_deactivated_and_does_not_come_back()
    {
        var handle = host.StartRoutine(Steps(null, 10));
        rt.Step(0.1f);
        host.Owner.SetActive(false);
        Assert.False(handle.IsRunning);
        // Activating the object again must not revive the routine: the two frames that follow add
        // nothing to the log.
        host.Owner.SetActive(true);
        rt.Step(0.1f);
        rt.Step(0.1f);
        Assert.Equal(new[] { "step0@0", "step1@1" }, log);
    }

    [Fact]
    public void Stopping_by_handle_and_nested_routines()
    {
        var handle = host.StartRoutine(Steps(null, 10));
        host.StopRoutine(handle);
        rt.Step(0.1f);
        Assert.Single(log);

        log.Clear();
        host.StartRoutine(Outer());
        rt.Step(0.1f); rt.Step(0.1f); rt.Step(0.1f);
        // One frame has already passed, hence step0@1. The outer routine resumes in the same frame
        // in which the inner one ends, so both last entries carry 3.
        Assert.Equal(new[] { "step0@1", "step1@2", "end@3", "outer-done@3" }, log);
    }

    IEnumerator Outer()
    {
        yield return Steps(null, 2);
        log.Add($"outer-done@{rt.Clock.FrameCount}");
    }

    [Fact]
    public void Disabling_the_behaviour_keeps_its_routines_running()
    {
        host.StartRoutine(Steps(null, 3));
        host.Enabled = false;
        rt.Step(0.1f);
        // One entry from the immediate first step and one from the frame after disabling.
        Assert.Equal(2, log.Count);
    }
}
