/*
 * Checks which object a screen point hits, by calling Raycast on the UI world directly or by
 * sending touches and asking its event system. The panels in a test overlap at the centre of the
 * 1080 x 1920 window, so the answer shows which rule decided: painting order, canvas order,
 * element state or canvas groups. The final test checks which canvases survive a scene change.
 */
using System.Numerics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class RaycastTests
{
    readonly UiFixture ui = new();
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void The_element_painted_last_under_the_point_wins()
    {
        var canvas = ui.Canvas();
        var back = UiFixture.Panel("back", canvas, Vector2.Zero, new Vector2(600, 600));
        var front = UiFixture.Panel("front", canvas, Vector2.Zero, new Vector2(200, 200));
        // Sits at the right end of "back", from 740 to 840 across, clear of "front", which ends at
        // 640.
        var child = UiFixture.Panel("child", back, new Vector2(250, 0), new Vector2(100, 100));

        Assert.Same(front.Owner, ui.World.Raycast(Centre));
        // A child is painted after its parent, so it wins over the parent but not over a later sibling of the parent.
        Assert.Same(child.Owner, ui.World.Raycast(Centre + new Vector2(250, 0)));
        Assert.Same(back.Owner, ui.World.Raycast(Centre + new Vector2(-250, 0)));
        // No panel covers this point; the canvas by itself catches nothing.
        Assert.Null(ui.World.Raycast(new Vector2(10, 10)));

        // As first sibling, "front" is painted before "back" and lies under it, so the larger
        // panel takes the centre.
        front.Owner.Transform.SetAsFirstSibling();
        Assert.Same(back.Owner, ui.World.Raycast(Centre));
    }

    [Fact]
    public void A_higher_sort_order_canvas_takes_the_pointer_even_when_made_first()
    {
        var top = ui.Canvas("top", sortOrder: 5);
        var bottom = ui.Canvas("bottom", sortOrder: 0);
        // Both panels cover the same area, so only the sort order can decide between them.
        var onTop = UiFixture.Panel("onTop", top, Vector2.Zero, new Vector2(200, 200));
        UiFixture.Panel("below", bottom, Vector2.Zero, new Vector2(200, 200));

        Assert.Same(onTop.Owner, ui.World.Raycast(Centre));
    }

    [Fact]
    public void Non_targets_disabled_graphics_and_inactive_elements_let_the_pointer_through()
    {
        var canvas = ui.Canvas();
        var back = UiFixture.Panel("back", canvas, Vector2.Zero, new Vector2(600, 600));
        var label = UiFixture.Element("label", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).Owner.AddComponent<TextLabel>();
        var off = UiFixture.Panel("off", canvas, Vector2.Zero, new Vector2(300, 300));
        var hidden = UiFixture.Panel("hidden", canvas, Vector2.Zero, new Vector2(300, 300));
        off.Enabled = false;
        hidden.Owner.SetActive(false);

        // The test never sets this flag: a new label does not catch pointers unless told to.
        Assert.False(label.raycastTarget);
        Assert.Same(back.Owner, ui.World.Raycast(Centre));

        // With the last target gone the result is null, which shows that the three elements above
        // it were really passed through.
        back.raycastTarget = false;
        Assert.Null(ui.World.Raycast(Centre));
    }

    [Fact]
    public void Canvas_groups_decide_whether_their_subtree_catches_pointers()
    {
        var canvas = ui.Canvas();
        var back = UiFixture.Panel("back", canvas, Vector2.Zero, new Vector2(600, 600));
        // Neither "screen" nor "inner" has a graphic; they only carry the nested groups. The
        // button is what can be hit, with "back" lying below it.
        var screen = UiFixture.Element("screen", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var group = screen.Owner.AddComponent<CanvasGroup>();
        var inner = UiFixture.Element("inner", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var innerGroup = inner.Owner.AddComponent<CanvasGroup>();
        var button = UiFixture.Panel("button", inner, Vector2.Zero, new Vector2(200, 200));

        // Invisible but blocking still catches: opacity is not a pointer rule.
        group.alpha = 0f;
        Assert.Same(button.Owner, ui.World.Raycast(Centre));

        // A hidden screen lets taps reach what lies below it, whatever its own children say.
        group.blocksRaycasts = false;
        innerGroup.blocksRaycasts = true;
        Assert.Same(back.Owner, ui.World.Raycast(Centre));

        // A disabled group has no say.
        group.Enabled = false;
        // The outer group still has blocksRaycasts set to false, but being disabled it is skipped,
        // and the inner group allows the hit.
        Assert.Same(button.Owner, ui.World.Raycast(Centre));
    }

    [Fact]
    public void The_pointer_over_interface_test_follows_the_touch_of_that_finger()
    {
        var canvas = ui.Canvas();
        UiFixture.Panel("button", canvas, Vector2.Zero, new Vector2(200, 200));
        var events = ui.World.Events;

        ui.Touch(3, Centre, Input.TouchPhase.Began);
        Assert.True(events.IsPointerOverUI(3));
        // Finger 0 has no touch, so the answer is false although finger 3 is over the button.
        Assert.False(events.IsPointerOverUI(0));

        ui.Touch(3, new Vector2(20, 20), Input.TouchPhase.Moved);
        Assert.False(events.IsPointerOverUI(3));

        ui.NoTouch();
        ui.rt.Input.MousePosition = Centre;
        // The finger is gone, and the mouse resting on the button does not stand in for it.
        // IsOverInterface takes a point and needs no pointer.
        Assert.False(events.IsPointerOverUI(3));
        Assert.True(events.IsOverInterface(Centre));
    }

    [Fact]
    public void A_canvas_leaves_with_its_scene_and_a_persistent_one_stays()
    {
        ui.rt.Scenes.Register("Next", _ => { });
        // Sorted above "global" with a panel of the same size, so it would take the centre if it
        // outlived its scene.
        var level = ui.Canvas("level", sortOrder: 1);
        UiFixture.Panel("levelPanel", level, Vector2.Zero, new Vector2(200, 200));
        var global = ui.Canvas("global");
        var globalPanel = UiFixture.Panel("globalPanel", global, Vector2.Zero, new Vector2(200, 200));
        global.Owner.MakePersistent();

        ui.rt.Scenes.Load("Next");
        // Runs a frame after the load request, before the canvases are checked.
        ui.NoTouch();

        Assert.Equal(new[] { global }, ui.World.Canvases);
        Assert.Same(globalPanel.Owner, ui.World.Raycast(Centre));
    }
}
