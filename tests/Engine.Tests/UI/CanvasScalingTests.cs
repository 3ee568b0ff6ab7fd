using System.Numerics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class CanvasScalingTests
{
    public static TheoryData<float, float, float> Windows => new()
    {
        // window width, height, expected scale
        { 540, 960, 0.5f },     // the default portrait window
        { 1920, 1080, 0.5625f }, // wide full screen: height rules, the layout keeps its phone size
        { 1080, 2400, 1f },     // a taller phone: width rules, nothing is cut at the sides
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_portrait_layout_scales_to_fit_the_window_whole(float width, float height, float scale)
    {
        var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        // A bar along the bottom edge of the reference screen, and a label centred on the screen.
        var bar = UiFixture.Element("bar", canvas, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1080, 200));
        bar.Owner.AddComponent<Image>();
        var label = UiFixture.Element("label", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100)).Owner.AddComponent<TextLabel>();
        label.text = "Stage 1";
        label.fontSize = 60;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.Size.X, 2);
        var r = bar.ScreenRect;
        Assert.Equal(width / 2 - 540 * scale, r.x, 3);
        Assert.Equal(40 * scale, r.y, 3);
        Assert.Equal(1080 * scale, r.width, 3);
        Assert.True(r.x >= -0.01f && r.xMax <= width + 0.01f, "the bar stays on the screen");

        var text = ui.Draw().Commands.ToArray().Single(c => c.kind == UiDrawKind.Text);
        Assert.Equal(60 * scale, text.fontSize, 3);
        Assert.Equal(new Vector2(width / 2, height / 2), text.rect.center);
    }

    [Fact]
    public void Matching_width_or_height_blends_the_two_ratios()
    {
        var ui = new UiFixture(1920, 1080);
        var canvas = ui.Canvas();
        canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.matchWidthOrHeight = 0f;
        Assert.Equal(1920f / 1080f, canvas.ScaleFactor, 4);
        canvas.matchWidthOrHeight = 1f;
        Assert.Equal(1080f / 1920f, canvas.ScaleFactor, 4);
        canvas.matchWidthOrHeight = 0.5f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
    }
}
