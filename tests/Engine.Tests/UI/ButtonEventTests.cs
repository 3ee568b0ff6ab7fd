/*
 * Follows pointer input from a touch or mouse through the UI to a button's listeners and to other
 * handlers on the same object. The constructor puts a Button and then two recorders on one panel,
 * all writing to one shared journal, so a test can compare the exact order of deliveries. The
 * fixture's Touch and NoTouch calls each run one frame with the given input; tests that need
 * several fingers fill the input themselves and step the runtime.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class ButtonEventTests
{
    readonly UiFixture ui = new();
    readonly List<string> journal = new();
    readonly Canvas canvas;
    readonly Button button;
    static readonly Vector2 Centre = new(540, 960);

    public ButtonEventTests()
    {
        canvas = ui.Canvas();
        var image = UiFixture.Panel("button", canvas, Vector2.Zero, new Vector2(300, 120));
        button = image.Owner.AddComponent<Button>();
        // Two recorders show that an event reaches every handler on the object, in the order the
        // components were added. The Button must stay ahead of them, since the expected journals
        // put its listeners before "a:click".
        foreach (var name in new[] { "a", "b" })
        {
            var r = image.Owner.AddComponent<PointerRecorder>();
            r.journal = journal;
            r.label = name;
        }
        button.onClick.AddListener(() => journal.Add("listener1"));
        button.onClick.AddListener(() => journal.Add("listener2"));
    }

    [Fact]
    public void A_tap_delivers_down_up_and_click_to_every_handler_and_runs_the_listeners_in_order()
    {
        ui.Touch(0, Centre, TouchPhase.Began);
        Assert.Equal(new[] { "a:down", "b:down" }, journal);
        Assert.True(button.IsPressed);

        ui.Touch(0, Centre, TouchPhase.Stationary);
        Assert.Equal(2, journal.Count);

        // The finger lifts 20 to the right, still inside the 300 wide button, whose edge is 150
        // from its centre, so this counts as a click.
        ui.Touch(0, Centre + new Vector2(20, 0), TouchPhase.Ended);
        // The button comes first on the object, so its listeners run before the recorders hear the click.
        Assert.Equal(new[] { "a:down", "b:down", "a:up", "b:up", "listener1", "listener2", "a:click", "b:click" }, journal);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_non_interactable_button_runs_no_listener_but_its_object_still_hears_the_pointer()
    {
        button.interactable = false;
        ui.Tap(Centre);
        Assert.Equal(new[] { "a:down", "b:down", "a:up", "b:up", "a:click", "b:click" }, journal);

        journal.Clear();
        button.interactable = true;
        // The button's parent is the canvas. The button itself is interactable again, so only the
        // group above it can hold the listeners back.
        button.Owner.Transform.Parent!.Owner.AddComponent<CanvasGroup>().interactable = false;
        ui.Tap(Centre);
        Assert.DoesNotContain("listener1", journal);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Lifting_the_finger_off_the_button_or_cancelling_sends_up_without_click()
    {
        // The point (10, 10) lies outside the button, which spans 390 to 690 across. The pressed
        // object still gets its up, so no handler is left believing it is held.
        ui.Tap(Centre, up: new Vector2(10, 10));
        Assert.Equal(new[] { "a:down", "b:down", "a:up", "b:up" }, journal);

        journal.Clear();
        ui.Touch(0, Centre, TouchPhase.Began);
        ui.Touch(0, Centre, TouchPhase.Canceled);
        Assert.Equal(new[] { "a:down", "b:down", "a:up", "b:up" }, journal);

        // A touch the host drops without an end lets go too.
        journal.Clear();
        ui.Touch(0, Centre, TouchPhase.Began);
        ui.NoTouch();
        Assert.Equal(new[] { "a:down", "b:down", "a:up", "b:up" }, journal);
    }

    [Fact]
    public void A_tap_on_a_child_graphic_reaches_the_button_above_it()
    {
        var icon = UiFixture.Panel("icon", button, Vector2.Zero, new Vector2(60, 60));
        // The ray stops at the icon, not the button, so the press and click below have to travel
        // up the parent chain.
        Assert.Same(icon.Owner, ui.World.Raycast(Centre));

        ui.Tap(Centre);
        Assert.Contains("listener2", journal);
        Assert.Contains("b:click", journal);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_independently()
    {
        var other = UiFixture.Panel("other", canvas, new Vector2(0, 400), new Vector2(300, 120)).Owner.AddComponent<Button>();
        int otherClicks = 0;
        other.onClick.AddListener(() => otherClicks++);

        // Both touches must arrive in the same frame, so they are added by hand and followed by
        // one step. Clearing first keeps the touches of the last frame out of the new one.
        ui.rt.Input.ClearTouches();
        ui.rt.Input.AddTouch(new Touch { fingerId = 0, position = Centre, phase = TouchPhase.Began });
        ui.rt.Input.AddTouch(new Touch { fingerId = 1, position = Centre + new Vector2(0, 400), phase = TouchPhase.Began });
        ui.rt.Step(1f / 60f);
        Assert.Same(button.Owner, ui.World.Events.PressedBy(0));
        Assert.Same(other.Owner, ui.World.Events.PressedBy(1));

        // Finger 1 lifts; finger 0 keeps holding.
        ui.rt.Input.ClearTouches();
        ui.rt.Input.AddTouch(new Touch { fingerId = 0, position = Centre, phase = TouchPhase.Stationary });
        ui.rt.Input.AddTouch(new Touch { fingerId = 1, position = Centre + new Vector2(0, 400), phase = TouchPhase.Ended });
        ui.rt.Step(1f / 60f);
        Assert.Equal(1, otherClicks);
        Assert.DoesNotContain("listener1", journal);
        // Presses are kept per finger: the click on the other button must not release this one.
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void The_mouse_clicks_only_when_it_is_not_also_reported_as_a_finger()
    {
        var input = ui.rt.Input;
        input.MousePosition = Centre;

        // Mirrored: the host reports finger 0 in the same frames as the mouse button.
        input.MousePressed = true; input.MouseHeld = true;
        // Both the finger and the mouse press at this point. Treated as two pointers they would
        // click twice, and the count below would be 2.
        ui.Touch(0, Centre, TouchPhase.Began);
        input.MousePressed = false; input.MouseHeld = false; input.MouseReleased = true;
        ui.Touch(0, Centre, TouchPhase.Ended);
        input.MouseReleased = false;
        ui.NoTouch();
        Assert.Equal(1, journal.Count(j => j == "listener1"));

        // A bare mouse is a pointer of its own.
        journal.Clear();
        input.MousePressed = true; input.MouseHeld = true;
        // Runs a frame with no touch, which leaves the mouse as the only pointer.
        ui.NoTouch();
        input.MousePressed = false; input.MouseHeld = false; input.MouseReleased = true;
        ui.NoTouch();
        Assert.Equal(new[] { "a:down", "b:down", "a:up", "b:up", "listener1", "listener2", "a:click", "b:click" }, journal);
    }

    /// <summary>
    /// Marks in the journal where the frame hooks run. The journal must be set before the first
    /// step, because Frame uses it without a null check.
    /// </summary>
    sealed class FrameProbe : Behaviour
    {
        public List<string>? journal;
        protected internal override void Frame() => journal!.Add("frame");
    }

    [Fact]
    public void Clicks_are_handled_before_the_frame_hooks_of_the_same_frame()
    {
        var probe = SceneObject.Create("probe").AddComponent<FrameProbe>();
        probe.journal = journal;
        // Takes the probe through its first step; whatever that wrote is then dropped, so the
        // journal starts empty.
        ui.NoTouch();
        journal.Clear();

        ui.Touch(0, Centre, TouchPhase.Began);
        ui.Touch(0, Centre, TouchPhase.Ended);
        Assert.Equal(new[] { "a:down", "b:down", "frame", "a:up", "b:up", "listener1", "listener2", "a:click", "b:click", "frame" }, journal);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        // The flag is static and outlives this test, so the finally block has to set it back even
        // when an assertion fails.
        Runtime.RethrowHookExceptions = false;
        try
        {
            // Drops the constructor's listeners, leaving the failing one first and "after" behind
            // it.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.onClick.AddListener(() => journal.Add("after"));
            using var capture = new Diagnostics.LogCapture();
            ui.Tap(Centre);
            Assert.Contains("after", journal);
            Assert.True(capture.Contains("boom"));
        }
        finally { Runtime.RethrowHookExceptions = true; }
    }
}
