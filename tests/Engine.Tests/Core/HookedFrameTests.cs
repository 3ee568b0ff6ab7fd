/*
 * Pins down which behaviours a frame calls and in what order, by comparing a journal of hook names
 * with the expected sequence. Small nested behaviours override different sets of hooks and write
 * "tag:hook" into one static list. The constructor loads an empty scene and clears that list, Add
 * places a tagged behaviour on an object of its own, and rt.Step runs one frame. Most of the
 * expectations rest on creation order, so moving an Add call changes the result.
 */
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Tests.Core;

/// <summary>
/// The frame visits only behaviours with a frame or late-frame hook; with hooked and hook-less behaviours
/// mixed, and with behaviours switched on and off inside a frame, the order and the hooks stay as before.
/// </summary>
public sealed class HookedFrameTests
{
    /// <summary>
    /// Static so that the nested behaviours can write to it without a reference to the test. It
    /// outlives a test, which is why the constructor clears it.
    /// </summary>
    static readonly List<string> journal = new();

    abstract class Noting : Behaviour
    {
        public string tag = "";
        protected void Note(string hook) => journal.Add($"{tag}:{hook}");
        protected internal override void Started() => Note("Started");
        protected internal override void Destroyed() => Note("Destroyed");
    }

    /// <summary>
    /// Overrides neither frame hook, yet still notes Started and Destroyed through its base class.
    /// </summary>
    sealed class Quiet : Noting { }

    class FrameOnly : Noting
    {
        /// <summary>
        /// A one-shot action, run inside this behaviour's frame hook. It is cleared before it is
        /// invoked, so the following frame runs without it.
        /// </summary>
        public Action? during;
        protected internal override void Frame()
        {
            Note("Frame");
            var act = during;
            during = null;
            act?.Invoke();
        }
    }

    // Hooked through its base class alone.
    sealed class InheritsFrame : FrameOnly { }

    sealed class LateOnly : Noting
    {
        protected internal override void LateFrame() => Note("LateFrame");
    }

    sealed class Both : Noting
    {
        protected internal override void Frame() => Note("Frame");
        protected internal override void LateFrame() => Note("LateFrame");
    }

    readonly Runtime rt;

    public HookedFrameTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
        journal.Clear();
    }

    static T Add<T>(string tag) where T : Noting, new()
    {
        // The tag is set after the behaviour is added. That is early enough, because the first
        // hook noted here, Started, waits for the next Step.
        var b = SceneObject.Create(tag).AddComponent<T>();
        b.tag = tag;
        return b;
    }

    [Fact]
    public void Mixed_behaviours_keep_creation_order_with_persistent_first_and_hook_less_ones_still_start_and_die()
    {
        Add<FrameOnly>("a");
        var quiet = Add<Quiet>("b");
        Add<LateOnly>("c");
        Add<Both>("d");
        Add<InheritsFrame>("e");
        // Becoming persistent moves f and g ahead in the frame order but not in the start order: g
        // is the last to start and the first to get Frame.
        Add<Quiet>("f").Owner.MakePersistent();
        Add<Both>("g").Owner.MakePersistent();

        rt.Step(0.1f);
        Assert.Equal(
            new[] { "a:Started", "b:Started", "c:Started", "d:Started", "e:Started", "f:Started", "g:Started",
                    "g:Frame", "a:Frame", "d:Frame", "e:Frame",
                    "g:LateFrame", "c:LateFrame", "d:LateFrame" },
            journal);

        journal.Clear();
        // Destruction is carried out at the end of the frame, so b:Destroyed comes after the last
        // LateFrame.
        quiet.Owner.Destroy();
        rt.Step(0.1f);
        Assert.Equal(new[] { "g:Frame", "a:Frame", "d:Frame", "e:Frame", "g:LateFrame", "c:LateFrame", "d:LateFrame", "b:Destroyed" }, journal);
    }

    /// <summary>
    /// The "|" entry parts the frame in which the switch happens from the next one. In "enable one
    /// never started" the action also disables other, which is why other is missing from both
    /// halves; fresh misses the current frame, then gets Started and Frame in the next.
    /// </summary>
    public static TheoryData<string, string[]> SwitchesDuringAFrame => new()
    {
        // What the first behaviour's frame hook does to the others, and the hooks of that frame and the next.
        { "disable a later one", new[] { "first:Frame", "late:LateFrame", "|", "first:Frame", "late:LateFrame" } },
        { "enable a disabled, started one", new[] { "first:Frame", "other:Frame", "late:LateFrame", "|", "first:Frame", "other:Frame", "late:LateFrame" } },
        { "enable one never started", new[] { "first:Frame", "late:LateFrame", "|", "fresh:Started", "first:Frame", "fresh:Frame", "late:LateFrame" } },
        { "destroy a later one", new[] { "first:Frame", "late:LateFrame", "other:Destroyed", "|", "first:Frame", "late:LateFrame" } },
        { "disable the late one", new[] { "first:Frame", "other:Frame", "|", "first:Frame", "other:Frame" } },
        { "add a hooked one", new[] { "first:Frame", "other:Frame", "late:LateFrame", "|", "added:Started", "first:Frame", "other:Frame", "added:Frame", "late:LateFrame" } },
    };

    [Theory]
    [MemberData(nameof(SwitchesDuringAFrame))]
    public void Switching_behaviours_during_a_frame(string change, string[] expected)
    {
        var first = Add<FrameOnly>("first");
        Add<Quiet>("idle");
        var other = Add<FrameOnly>("other");
        var late = Add<LateOnly>("late");
        var fresh = SceneObject.Create("fresh").AddComponent<InheritsFrame>();
        fresh.tag = "fresh";
        // Disabled before the first Step, so it has not been started when a case enables it.
        fresh.Enabled = false;
        // A warm-up frame takes the Started notes of the enabled behaviours out of the way; the
        // journal is cleared before the recorded frames.
        rt.Step(0.1f);
        // Disabled after the warm-up, so other has already started. Enabling it again must bring
        // Frame back in the same frame, without a second Started.
        if (change == "enable a disabled, started one") other.Enabled = false;
        journal.Clear();

        // Set after the warm-up, so the action fires in the first recorded frame. As first was
        // created before the others, its action runs before their turn: a behaviour disabled here
        // loses its hook in this very frame.
        first.during = change switch
        {
            "disable a later one" => () => other.Enabled = false,
            "enable a disabled, started one" => () => other.Enabled = true,
            "enable one never started" => () => { other.Enabled = false; fresh.Enabled = true; },
            "destroy a later one" => () => other.Owner.Destroy(),
            "disable the late one" => () => late.Enabled = false,
            "add a hooked one" => () => { var b = SceneObject.Create("added").AddComponent<FrameOnly>(); b.tag = "added"; },
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        rt.Step(0.1f);
        journal.Add("|");
        rt.Step(0.1f);
        Assert.Equal(expected, journal);
    }
}
