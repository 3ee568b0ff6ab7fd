/*
 * Guards two promises of the interface code: a warmed-up frame of pointer handling, hit testing
 * and draw-list building allocates no memory, and a button copied from a template shares no
 * listeners with it. The first test builds a bar of four buttons and drives the UI world directly;
 * the second sends a whole tap through the fixture.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class SteadyFrameTests
{
    [Fact]
    public void Pointer_handling_painting_and_hit_tests_allocate_nothing_once_warm()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var bar = UiFixture.Element("bar", canvas, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, 300));
        var row = bar.Owner.AddComponent<HorizontalLayoutGroup>();
        row.controlChildWidth = row.controlChildHeight = true;
        row.spacing = 10;
        bar.Owner.AddComponent<CanvasGroup>().alpha = 0.9f;
        int clicks = 0;
        for (int i = 0; i < 4; i++)
        {
            var panel = UiFixture.Panel($"panel{i}", bar, Vector2.Zero, new Vector2(100, 100));
            panel.cornerRadius = 20;
            panel.shadow = true;
            panel.Owner.AddComponent<Button>().onClick.AddListener(() => clicks++);
            var label = UiFixture.Element("price", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)).Owner.AddComponent<TextLabel>();
            label.text = "$20";
            label.autoSize = true;
        }
        // One list serves all the frames; a new one per frame would itself count as an allocation.
        var list = new UiDrawList();
        var world = ui.World;
        var input = ui.rt.Input;
        var onPanel = new Vector2(70, 70);

        // Bypasses the runtime's step, so the measurement covers input, hit test and draw list
        // only.
        void Frame(TouchPhase phase)
        {
            input.ClearTouches();
            input.AddTouch(new Touch { fingerId = 0, position = onPanel, phase = phase });
            world.Events.HandleInput(input);
            world.Events.IsPointerOverUI(0);
            world.BuildDrawList(list);
        }

        // The warm-up lets buffers grow and lazy set-up happen before the first reading. It has no
        // Stationary frame, so the first of those falls inside the measured stretch.
        for (int i = 0; i < 3; i++) { Frame(TouchPhase.Began); Frame(TouchPhase.Ended); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { Frame(TouchPhase.Began); Frame(TouchPhase.Stationary); Frame(TouchPhase.Ended); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each Began and Ended pair is one click: 3 from the warm-up and 100 measured. The count
        // also proves that the touch point lies on a button, so the frames did real work.
        Assert.Equal(103, clicks);
        Assert.Equal(4 * 2, list.Count);
    }

    [Fact]
    public void A_copied_button_keeps_its_look_but_starts_without_the_template_listeners()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var template = SceneObject.CreateTemplate("Panel");
        template.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(400, 150));
        template.AddComponent<Image>().cornerRadius = 30;
        var templateButton = template.AddComponent<Button>();
        int templateClicks = 0;
        templateButton.onClick.AddListener(() => templateClicks++);

        var copy = SceneObject.Instantiate(template, canvas.Transform);
        var button = copy.GetComponent<Button>()!;
        int copyClicks = 0;
        button.onClick.AddListener(() => copyClicks++);

        Assert.Equal(30, copy.GetComponent<Image>()!.cornerRadius);
        // The screen's centre (540, 960) plus the offset (0, 300) is (540, 1260); taking off half
        // the size gives the corner (340, 1185). The tap below lands on that centre.
        Assert.Equal(new ScreenRect(340, 1185, 400, 150), copy.GetComponent<RectTransform>()!.ScreenRect);
        ui.Tap(new Vector2(540, 1260));
        Assert.Equal((0, 1), (templateClicks, copyClicks));
        Assert.Equal(1, templateButton.onClick.Count);
    }
}
