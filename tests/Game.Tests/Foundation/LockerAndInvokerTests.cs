/*
 * Tests the tag lock in Locker and the delayed calls in Invoker. The Locker cases need no runtime;
 * the Invoker ones call Scene for a loaded scene and a host, start a routine on the host and step
 * frames of a sixtieth of a second. Callbacks are counted or appended to a string, so a missing
 * call and a repeated one both show up.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Foundation;

namespace MosaicCrew.Tests.Foundation;

public sealed class LockerAndInvokerTests
{
    [Theory]
    [InlineData(false, 1, false)] // duplicates collapse: one removal unlocks
    [InlineData(true, 1, true)]   // duplicates count: one removal leaves one copy
    [InlineData(true, 2, false)]
    public void Tags_compare_in_upper_case_and_duplicates_follow_the_override_flag(bool overrideSameTags, int removals, bool lockedAfter)
    {
        var locker = new Locker(overrideSameTags);
        locker.AddTag("Cannon");
        locker.AddTag("CANNON");
        for (int i = 0; i < removals; i++) locker.RemoveTag("cannon");
        Assert.Equal(lockedAfter, locker.IsLocked());
        Assert.Equal(lockedAfter, locker.Contains("Cannon"));
        // Removing a tag that was never added must pass without an exception.
        locker.RemoveTag("never-held");
    }

    sealed class Host : Behaviour { }

    static (Runtime, Host) Scene()
    {
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        return (rt, SceneObject.Create("host").AddComponent<Host>());
    }

    [Fact]
    public void WaitAndInvoke_with_zero_delay_runs_next_frame_never_in_the_starting_frame()
    {
        var (rt, host) = Scene();
        int calls = 0;
        host.StartRoutine(Invoker.WaitAndInvoke(() => calls++, 0f));
        Assert.Equal(0, calls);
        rt.Step(1 / 60f);
        Assert.Equal(1, calls);
        // A second frame checks that the action runs once and does not repeat.
        rt.Step(1 / 60f);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0f, true, "failure")]       // the time-out test comes first
    [InlineData(1f, true, "success")]
    [InlineData(0.1f, false, "failure")]
    public void WaitForTrue_with_both_callbacks(float maxTime, bool condition, string expected)
    {
        var (rt, host) = Scene();
        var result = "";
        // Results are appended, so a repeated callback or a call to both would spoil the text. The
        // 20 frames last about 0.33 s, which is past the 0.1 s limit but well within the 1 s one.
        host.StartRoutine(Invoker.WaitForTrue(() => condition, maxTime, () => result += "success", () => result += "failure"));
        for (int i = 0; i < 20; i++) rt.Step(1 / 60f);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void WaitForTrue_with_only_success_calls_it_after_the_time_out()
    {
        var (rt, host) = Scene();
        int calls = 0;
        host.StartRoutine(Invoker.WaitForTrue(() => false, 0.5f, () => calls++));
        // 29 frames are about 0.48 s, just short of the 0.5 s limit, and five more pass it.
        // Stopping short of frame 30 keeps float rounding out of the result. The condition never
        // holds, so the call can only come from the time-out.
        for (int i = 0; i < 29; i++) rt.Step(1 / 60f);
        Assert.Equal(0, calls);
        for (int i = 0; i < 5; i++) rt.Step(1 / 60f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Deferred_action_dies_with_its_object()
    {
        var (rt, host) = Scene();
        int calls = 0;
        host.StartRoutine(Invoker.WaitAndInvoke(() => calls++, 0.1f));
        // The owner goes while the 0.1 s wait is pending, and the 20 frames outlast that wait, so
        // a count of 0 means the call was dropped rather than late.
        host.Owner.Destroy();
        for (int i = 0; i < 20; i++) rt.Step(1 / 60f);
        Assert.Equal(0, calls);
    }
}
