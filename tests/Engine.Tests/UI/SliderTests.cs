/*
 * Tests the slider through simulated touches and through direct calls to Set. The constructor
 * builds a track with a fill and a knob, hands both to the slider and records each ValueChanged in
 * a list; the tests then compare the value, the anchors and that list. xUnit makes a new instance
 * for each test case, so the list starts empty.
 */
using System.Numerics;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class SliderTests
{
    readonly UiFixture ui = new();
    readonly Slider slider;
    readonly RectTransform fill, knob;
    readonly List<float> heard = new();

    // A 400-unit track centred on the screen: its left edge at x = 340, its right edge at 740.
    public SliderTests()
    {
        var track = UiFixture.Panel("track", ui.Canvas(), Vector2.Zero, new Vector2(400, 80));
        fill = UiFixture.Element("fill", track, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        knob = UiFixture.Element("knob", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        slider = track.Owner.AddComponent<Slider>();
        slider.fill = fill;
        slider.handle = knob;
        slider.ValueChanged += heard.Add;
    }

    [Theory]
    [InlineData(340f, 0f)]
    [InlineData(440f, 0.25f)]
    [InlineData(448f, 0.25f)]  // snapped to the 5 % step
    [InlineData(740f, 1f)]
    public void A_press_sets_the_value_from_where_it_lands_and_moves_fill_and_knob(float x, float value)
    {
        // The value is the distance from the left edge over the width: (440 - 340) / 400 = 0.25,
        // while 448 gives 0.27 and snaps back to 0.25.
        ui.Touch(0, new Vector2(x, 960), TouchPhase.Began);
        Assert.Equal(value, slider.value, 4);
        Assert.Equal(value, fill.anchorMax.X, 4);
        Assert.Equal((value, value), (knob.anchorMin.X, knob.anchorMax.X));
    }

    [Fact]
    public void A_drag_follows_the_finger_past_the_ends_and_stops_at_the_release()
    {
        ui.Touch(0, new Vector2(540, 960), TouchPhase.Began);
        ui.Touch(0, new Vector2(640, 1200), TouchPhase.Moved); // off the track, still held
        Assert.Equal(0.75f, slider.value, 4);
        ui.Touch(0, new Vector2(2000, 960), TouchPhase.Moved);
        Assert.Equal(1f, slider.value);
        ui.Touch(0, new Vector2(2000, 960), TouchPhase.Ended);
        ui.NoTouch();
        ui.Touch(1, new Vector2(100, 300), TouchPhase.Began); // a press elsewhere leaves it alone
        Assert.Equal(1f, slider.value);
        // Three entries for four touches of finger 0: the release repeats the value 1 and reports
        // nothing.
        Assert.Equal([0.5f, 0.75f, 1f], heard);
    }

    [Fact]
    public void Setting_it_from_code_clamps_without_telling_the_listeners()
    {
        slider.Set(3f);
        Assert.Equal(1f, slider.value);
        // NaN is neither above nor below a limit, yet it has to end at 0 and not stay in the
        // value.
        slider.Set(float.NaN);
        Assert.Equal(0f, slider.value);
        Assert.Empty(heard);
    }
}
