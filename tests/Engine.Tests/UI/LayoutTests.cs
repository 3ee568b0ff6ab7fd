/*
 * Checks where row and column layout groups put their children, and at what size. The constructor
 * makes one box at scale 1, each test adds a group and children to it, and a refresh or a draw
 * applies the layout before the screen rectangles are read. Rectangles are given by their
 * lower-left corner with y growing upwards.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

public sealed class LayoutTests
{
    readonly UiFixture ui = new();
    readonly RectTransform box;

    public LayoutTests()
    {
        var canvas = ui.Canvas();
        // A 1000 x 300 box whose lower-left corner sits at (40, 100) on a 1080 x 1920 window (scale 1).
        box = UiFixture.Element("box", canvas, Vector2.Zero, new Vector2(40, 100), new Vector2(1000, 300));
    }

    /// <summary>
    /// The offset (999, 999) is far from any expected place, so a child that the layout skipped
    /// fails the test.
    /// </summary>
    RectTransform Child(string name, float w, float h) =>
        UiFixture.Element(name, box, new Vector2(0.5f, 0.5f), new Vector2(999, 999), new Vector2(w, h));

    /// <summary>
    /// Padding is 10 left, 30 right, 20 top and 40 bottom, and the row is 100 + 30 + 200 = 330
    /// wide. Centred, the free 630 is split in half, so x = 50 + 315 = 365 and y = 140 + 70 = 210.
    /// </summary>
    public static TheoryData<UiAlignment, float, float> RowAlignments => new()
    {
        // alignment, x of the first child, y of both children's lower edge
        { UiAlignment.UpperLeft, 40 + 10, 100 + 300 - 20 - 100 },
        { UiAlignment.MiddleCenter, 40 + 10 + (1000 - 10 - 30 - 330) / 2f, 100 + 40 + (300 - 20 - 40 - 100) / 2f },
        { UiAlignment.LowerRight, 40 + 1000 - 30 - 330, 100 + 40 },
    };

    [Theory]
    [MemberData(nameof(RowAlignments))]
    public void A_row_places_children_left_to_right_with_padding_spacing_and_alignment(UiAlignment alignment, float firstX, float y)
    {
        var row = box.Owner.AddComponent<HorizontalLayoutGroup>();
        row.padding = new UiPadding(10, 30, 20, 40);
        row.spacing = 30;
        row.childAlignment = alignment;
        var a = Child("a", 100, 100);
        var b = Child("b", 200, 100);
        b.pivot = new Vector2(0f, 1f); // the pivot must not move where a child lands

        ui.World.Refresh();

        Assert.Equal(new ScreenRect(firstX, y, 100, 100), a.ScreenRect);
        Assert.Equal(new ScreenRect(firstX + 130, y, 200, 100), b.ScreenRect);
    }

    [Fact]
    public void A_column_that_controls_sizes_shares_its_height_and_fills_its_width()
    {
        var column = box.Owner.AddComponent<VerticalLayoutGroup>();
        column.padding = UiPadding.All(10);
        column.spacing = 20;
        column.controlChildWidth = true;
        column.controlChildHeight = true;
        var top = Child("top", 50, 50);
        var hiddenChild = Child("hidden", 50, 50);
        var bottom = Child("bottom", 50, 50);
        // An inactive child takes neither a share nor a gap. Counted, it would leave (280 - 40) /
        // 3 = 80 for each child.
        hiddenChild.Owner.SetActive(false);

        ui.World.Refresh();

        // 280 high inside the padding, less one gap of 20: 130 each.
        Assert.Equal(new ScreenRect(50, 100 + 10 + 130 + 20, 980, 130), top.ScreenRect);
        Assert.Equal(new ScreenRect(50, 110, 980, 130), bottom.ScreenRect);
    }

    [Fact]
    public void Children_join_a_row_in_creation_order_and_a_pressed_child_does_not_push_its_neighbours()
    {
        var row = box.Owner.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        var a = Child("a", 100, 100);
        var b = Child("b", 100, 100);
        ui.World.Refresh();
        var before = b.ScreenRect;

        a.Owner.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        // A third child makes the row lay out again while "a" is scaled. The row must go on
        // counting "a" as 100 wide, or "b" would move left by 25.
        var c = Child("c", 100, 100);
        ui.Draw();

        Assert.Equal(before, b.ScreenRect);
        Assert.Equal(b.ScreenRect.x + 110, c.ScreenRect.x);
        // The squeezed child shrinks about its own centre.
        Assert.Equal(new ScreenRect(40 + 12.5f, 100 + 300 - 100 + 12.5f, 75, 75), a.ScreenRect);
    }
}
