/*
 * Builds small canvases, asks the fixture for the list of draw commands and checks their order,
 * pixel values, text and colours. Layout units are multiplied by the canvas scale on the way into
 * a command, so expected numbers depend on the window given to the fixture. Commands are read by
 * index, which makes the order of creation and the canvas sort order part of each test. The last
 * test runs tweens on a headless host before drawing.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Commands_come_in_painting_order_in_pixels_with_group_alpha_applied()
    {
        // This window is half the 1080 x 1920 reference, so the scale is 0.5: radius 40 becomes 20
        // and font size 50 becomes 25.
        var ui = new UiFixture(540, 960);
        // Made first but sorted above "back", so the backdrop still has to be command 0.
        var front = ui.Canvas("front", sortOrder: 1);
        var back = ui.Canvas("back");
        UiFixture.Panel("backdrop", back, Vector2.Zero, new Vector2(1080, 1920)).color = Color.black;

        var panel = UiFixture.Panel("panel", front, new Vector2(0, -100), new Vector2(600, 300));
        panel.color = new Color(1, 0, 0, 0.8f);
        panel.cornerRadius = 40;
        panel.shadow = true;
        var group = panel.Owner.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var caption = UiFixture.Element("caption", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 100)).Owner.AddComponent<TextLabel>();
        caption.text = "Merge";
        caption.color = Color.white;
        caption.fontSize = 50;
        caption.alignment = UiAlignment.MiddleLeft;
        var icon = UiFixture.Panel("icon", panel, Vector2.Zero, new Vector2(80, 80));
        // Setting a sprite turns the image's command from Rect into Sprite. The icon was made
        // after the caption, so it is painted after it.
        icon.sprite = "coin";

        var list = ui.Draw();

        Assert.Equal(4, list.Count);
        Assert.Equal(Color.black, list[0].color);
        var rect = list[1];
        Assert.Equal(UiDrawKind.Rect, rect.kind);
        // In layout units the panel's centre is (540, 860) and its lower-left corner (240, 710);
        // halved, that is (120, 355).
        Assert.Equal(new ScreenRect(120, 355, 300, 150), rect.rect);
        // The group's alpha multiplies the colour's own: 0.8 * 0.5 = 0.4. The white caption goes
        // from 1 to 0.5 in the same way.
        Assert.Equal(new Color(1, 0, 0, 0.4f), rect.color);
        Assert.Equal(20, rect.cornerRadius);
        Assert.True(rect.HasShadow);
        Assert.Equal(new Vector2(0, -5), rect.shadowOffset);
        Assert.Equal(UiDrawKind.Text, list[2].kind);
        Assert.Equal("Merge", list[2].text.ToString());
        Assert.Equal(25, list[2].fontSize);
        Assert.Equal(0.5f, list[2].color.a);
        Assert.Equal(UiAlignment.MiddleLeft, list[2].alignment);
        Assert.Equal(UiDrawKind.Sprite, list[3].kind);
        Assert.Equal("coin", list[3].sprite);

        // A hidden screen paints nothing at all.
        group.alpha = 0;
        // Refills the same list. Only the backdrop is left, so the old commands are replaced and
        // not added to.
        ui.World.BuildDrawList(list);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Corner_radius_never_exceeds_half_the_shorter_side()
    {
        var ui = new UiFixture();
        var pill = UiFixture.Panel("pill", ui.Canvas(), Vector2.Zero, new Vector2(300, 80));
        // The shorter side is 80, so 500 is cut to 40.
        pill.cornerRadius = 500;
        Assert.Equal(40, ui.Draw()[0].cornerRadius);
    }

    [Fact]
    public void An_auto_sized_label_takes_the_largest_size_that_fits_within_its_limits()
    {
        var ui = new UiFixture();
        var label = UiFixture.Element("label", ui.Canvas(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).Owner.AddComponent<TextLabel>();
        label.autoSize = true;
        label.minFontSize = 10;
        label.maxFontSize = 80;

        label.text = "$20";
        Assert.Equal(80, ui.Draw()[0].fontSize);

        label.text = "Unlock\nColor";
        float size = ui.Draw()[0].fontSize;
        var measured = TextMetrics.Measure(label.text, size);
        Assert.True(size < 80 && measured.X <= 200 && measured.Y <= 200);
        // Checks that the fit is the largest and not merely one that fits: one size up must
        // overflow in at least one direction.
        var bigger = TextMetrics.Measure(label.text, size + 1);
        Assert.True(bigger.X > 200 || bigger.Y > 200, "one size more would not fit");

        // A long run of wide letters brings the size down to the minimum, and no lower.
        label.text = new string('W', 200);
        Assert.Equal(10, ui.Draw()[0].fontSize);
    }

    [Fact]
    public void A_label_set_from_characters_draws_them_refits_to_them_and_a_copy_keeps_its_own()
    {
        var ui = new UiFixture();
        var label = UiFixture.Element("label", ui.Canvas(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).Owner.AddComponent<TextLabel>();
        label.autoSize = true;
        label.minFontSize = 10;
        label.maxFontSize = 80;
        Span<char> chars = stackalloc char[8];
        "$20".CopyTo(chars);

        // Only the filled part of the buffer is passed. A span cannot be stored in an object, so
        // the label has to hold the characters itself.
        label.SetText(chars[..3]);
        Assert.Equal(("$20", 80f), (ui.Draw()[0].text.ToString(), ui.Draw()[0].fontSize));
        // The copy gets the same parent and becomes a later sibling, so it is command 1 in the
        // lists below.
        var copy = SceneObject.Instantiate(label.Owner, Vector3.Zero, Quaternion.Identity, label.Transform.Parent).GetComponent<TextLabel>()!;

        // Longer text in the same buffer: the draw list and the fit follow it, the copy does not.
        "$2000000".CopyTo(chars);
        label.SetText(chars);
        var list = ui.Draw();
        Assert.Equal("$2000000", list[0].text.ToString());
        Assert.True(list[0].fontSize < 80f, "refitted to the longer text");
        // If the copy shared the label's character storage, it would now show the longer text.
        Assert.Equal("$20", list[1].text.ToString());
        Assert.Equal(80f, list[1].fontSize);
        Assert.Equal(("$2000000", "$20"), (label.text, copy.text));

        // A string set afterwards wins over the buffer.
        label.text = "$5";
        Assert.Equal("$5", ui.Draw()[0].text.ToString());
    }

    [Fact]
    public void Fades_drive_groups_images_and_labels_through_the_tween_targets()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var image = UiFixture.Panel("panel", canvas, Vector2.Zero, new Vector2(300, 300));
        var label = UiFixture.Element("label", image, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100)).Owner.AddComponent<TextLabel>();
        label.text = "+5";
        var group = image.Owner.AddComponent<CanvasGroup>();

        image.FadeColorTo(new Color(0, 0, 1, 1), 0.5f);
        label.FadeAlphaTo(0.5f, 0.5f);
        // Runs past the 0.5 s of both fades, so the end values can be checked. The group's alpha
        // is untouched so far and does not change them.
        new HeadlessHost(ui.rt).Run(0.6f);
        var list = ui.Draw();
        Assert.Equal(new Color(0, 0, 1, 1), list[0].color);
        Assert.Equal(0.5f, list[1].color.a, 4);

        group.FadeAlphaTo(0f, 0.25f);
        new HeadlessHost(ui.rt).Run(0.3f);
        // The group sits on the panel and covers the label below it, so at alpha 0 neither leaves
        // a command.
        Assert.Equal(0, ui.Draw().Count);
    }
}
