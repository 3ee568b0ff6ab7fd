using System.Numerics;
using MosaicCrew.Desktop.Rendering;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Desktop.Tests;

/// <summary>
/// What the interface painter works out before it draws: where a list changed since the last frame, which
/// boxes are painted straight onto the screen, and where the kept picture is laid. No window needed.
/// </summary>
public sealed class InterfaceRepaintTests
{
    const int Width = 540, Height = 960;

    /// <summary>Ten pixels a character, one font size a line.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
        {
            var lines = text.ToString().Split('\n');
            return new Vector2(lines.Max(l => l.Length) * 10f, lines.Length * UiDrawCommand.LineSpacing * fontSize);
        }
    }

    static readonly FixedMeasurer measurer = new();

    static UiDrawCommand Panel(float x, float y, float w, float h, float alpha = 1f, float radius = 12f) =>
        new() { kind = UiDrawKind.Rect, rect = new ScreenRect(x, y, w, h), color = new Color(0.9f, 0.9f, 0.9f, alpha), cornerRadius = radius };

    static UiDrawCommand Label(float x, float y, float w, float h, string text) =>
        new() { kind = UiDrawKind.Text, rect = new ScreenRect(x, y, w, h), color = Color.white, text = text.AsMemory(), fontSize = 30f, alignment = UiAlignment.MiddleCenter };

    /// <summary>A small interface: a top bar with a money label, a hint in the middle, three cards at the bottom.</summary>
    static List<UiDrawCommand> Screen() => new()
    {
        Panel(18, 880, 165, 58, 0.55f, 29), Label(77, 880, 92, 58, "$10"),
        Panel(110, 337, 320, 54, 0.55f, 27), Label(125, 337, 290, 54, "Tap fast!"),
        Panel(10, 20, 160, 160), Label(20, 120, 140, 50, "Speed"),
        Panel(190, 20, 160, 160), Label(200, 120, 140, 50, "Worker"),
        Panel(370, 20, 160, 160), Label(380, 120, 140, 50, "Merge"),
    };

    static PixelBox[] Bounds(List<UiDrawCommand> list) => list.Select(c => UiBounds.Of(c, Height, measurer)).ToArray();

    static IReadOnlyList<PixelBox> Damage(List<UiDrawCommand> before, List<UiDrawCommand> after)
    {
        var damage = new UiDamage();
        damage.Find(before.ToArray(), Bounds(before), after.ToArray(), Bounds(after), Width, Height, 1);
        return damage.Boxes;
    }

    static bool Inside(PixelBox inner, PixelBox outer) =>
        inner.IsEmpty || (inner.Left >= outer.Left && inner.Top >= outer.Top && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom);

    public static TheoryData<string> Changes => new() { "money", "moved", "appended", "removed in the middle", "two far apart", "recoloured" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_found_where_it_was_and_where_it_is_and_nowhere_else(string change)
    {
        var before = Screen();
        var after = Screen();
        // Which commands of the list before and after the change are touched by it.
        int[] touchedBefore, touchedAfter;
        switch (change)
        {
            case "money":
                after[1] = after[1] with { text = "$12".AsMemory() };
                touchedBefore = touchedAfter = [1];
                break;
            case "moved":
                after[2] = after[2] with { rect = new ScreenRect(110, 420, 320, 54) };
                touchedBefore = touchedAfter = [2];
                break;
            case "appended":
                after.Add(Label(200, 600, 140, 40, "New!"));
                touchedBefore = [];
                touchedAfter = [10];
                break;
            case "removed in the middle":
                after.RemoveAt(3);
                touchedBefore = [3];
                touchedAfter = [];
                break;
            case "two far apart":
                after[1] = after[1] with { text = "$11".AsMemory() };
                after[9] = after[9] with { text = "Merge!".AsMemory() };
                touchedBefore = touchedAfter = [1, 9];
                break;
            case "recoloured":
                after[6] = after[6] with { color = new Color(0.2f, 0.5f, 1f, 1f) };
                touchedBefore = touchedAfter = [6];
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change));
        }
        var boxes = Damage(before, after);
        Assert.NotEmpty(boxes);
        var oldBounds = Bounds(before);
        var newBounds = Bounds(after);
        // Everything the change touched, as it was and as it is, is inside the damage.
        foreach (int i in touchedBefore) Assert.Contains(boxes, b => Inside(oldBounds[i].ClampTo(Width, Height), b));
        foreach (int i in touchedAfter) Assert.Contains(boxes, b => Inside(newBounds[i].ClampTo(Width, Height), b));
        // A command that is far from every change is not painted again: no box reaches into it.
        var far = change switch { "money" or "two far apart" => 6, _ => 0 };
        if (change == "two far apart") far = 2;
        Assert.DoesNotContain(boxes, b => b.Overlaps(oldBounds[far]));
        // The boxes do not overlap, so none is painted twice.
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
            Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} and {boxes[j]} overlap");
    }

    [Fact]
    public void An_unchanged_list_has_no_damage_and_many_scattered_changes_are_joined_into_a_few_boxes()
    {
        Assert.Empty(Damage(Screen(), Screen()));

        // A dozen small changes spread over the screen: a few boxes, not a dozen paints, and still far from the whole screen.
        var before = Enumerable.Range(0, 12).Select(i => Panel(20 + i % 3 * 180, 20 + i / 3 * 240, 30, 30)).ToList();
        var after = before.Select(c => c with { color = Color.black }).ToList();
        var boxes = Damage(before, after);
        Assert.InRange(boxes.Count, 2, 8);
        foreach (var b in Bounds(after)) Assert.Contains(boxes, d => Inside(b, d));
        Assert.True(boxes.Sum(b => b.Area) < Width * Height / 4, string.Join(" ", boxes));
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
            Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} and {boxes[j]} overlap");

        // The three at the top alone stay three.
        after = before.Select((c, i) => i >= 9 ? c with { color = Color.black } : c).ToList();
        Assert.Equal(3, Damage(before, after).Count);
    }

    [Fact]
    public void A_change_off_the_screen_is_no_damage_and_one_partly_off_is_kept_on_it()
    {
        var before = Screen();
        before.Add(Panel(-400, 200, 100, 100));
        before.Add(Panel(500, 500, 100, 100));
        var after = Screen();
        after.Add(Panel(-400, 200, 100, 100) with { color = Color.black });
        after.Add(Panel(500, 500, 100, 100) with { color = Color.black });
        var boxes = Damage(before, after);
        var box = Assert.Single(boxes);
        Assert.Equal(Width, box.Right);
        Assert.True(box.Left < 500 && box.Left >= 490, box.ToString());
    }

    [Theory]
    [InlineData(UiAlignment.UpperLeft)]
    [InlineData(UiAlignment.MiddleCenter)]
    [InlineData(UiAlignment.LowerRight)]
    [InlineData(UiAlignment.MiddleLeft)]
    public void A_labels_bounds_hold_its_text_wherever_it_is_aligned_also_when_wider_than_its_rectangle(UiAlignment alignment)
    {
        // 23 characters at 10 pixels: 230 wide in a rectangle 100 wide; two lines of 36 in a rectangle 40 high.
        var label = Label(200, 400, 100, 40, "a long label, two lines\nand more") with { alignment = alignment };
        var box = UiBounds.Of(label, Height, measurer);
        var size = measurer.Measure(label.text.Span, label.fontSize);
        float h = alignment.Horizontal(), v = alignment.Vertical();
        float left = 200 + (100 - size.X) * h, top = Height - 440 + (40 - size.Y) * (1f - v);
        Assert.True(box.Left <= left && box.Right >= left + size.X, $"{box} holds the lines across ({left} + {size.X})");
        Assert.True(box.Top <= top && box.Bottom >= top + size.Y, $"{box} holds the lines down ({top} + {size.Y})");
        Assert.True(box.Width < size.X + 40 && box.Height < size.Y + 40, $"{box} is not much larger than the text");
    }

    [Fact]
    public void A_shadow_widens_the_bounds_and_an_invisible_command_has_none()
    {
        var panel = Panel(100, 100, 50, 50);
        var plain = UiBounds.Of(panel, Height, measurer);
        var shadowed = UiBounds.Of(panel with { shadowColor = new Color(0, 0, 0, 0.35f), shadowOffset = new Vector2(0, -12), shadowSoftness = 8 }, Height, measurer);
        Assert.True(Inside(plain, shadowed));
        // The shadow lies 12 below (screen y grows downwards in the box) and fades over 4 more.
        Assert.True(shadowed.Bottom >= plain.Bottom + 12 + 4, $"{shadowed} reaches below {plain}");
        Assert.True(UiBounds.Of(panel with { color = Color.clear }, Height, measurer).IsEmpty);
        Assert.True(UiBounds.Of(Label(0, 0, 10, 10, ""), Height, measurer).IsEmpty);
    }

    [Fact]
    public void Only_an_opaque_panel_has_an_opaque_core_and_it_stays_clear_of_the_rounded_corners()
    {
        UiBounds.OpaqueCore(Panel(100, 100, 80, 60, radius: 20), Height, out var across, out var down);
        var outer = UiBounds.Of(Panel(100, 100, 80, 60, radius: 20), Height, measurer);
        Assert.True(Inside(across, outer) && Inside(down, outer));
        // A corner pixel of the panel lies in neither box.
        int cornerX = 101, cornerY = Height - 160 + 1;
        Assert.False(Contains(across, cornerX, cornerY) || Contains(down, cornerX, cornerY));
        Assert.True(Contains(across, 101, Height - 130) && Contains(down, 140, Height - 159));

        UiBounds.OpaqueCore(Panel(100, 100, 80, 60, alpha: 0.55f), Height, out across, out down);
        Assert.True(across.IsEmpty && down.IsEmpty);
        UiBounds.OpaqueCore(Label(100, 100, 80, 60, "$10"), Height, out across, out down);
        Assert.True(across.IsEmpty && down.IsEmpty);
    }

    [Fact]
    public void A_changed_box_paints_only_its_lately_changed_commands_between_pictures_kept_while_the_split_holds()
    {
        // Under the box: a card; in it, a pulsing ring and its ripple; over them: a still hand; far away: a label.
        PixelBox[] bounds = [new(0, 0, 300, 300), new(100, 100, 200, 200), new(120, 120, 180, 180), new(150, 150, 190, 260), new(400, 800, 500, 850)];
        var box = new PixelBox(96, 96, 208, 208);
        var splits = new UiSplits();
        int[] changedAt = [UiDamage.Never, 10, 10, UiDamage.Never, 10];

        splits.Frame([box], bounds, bounds, changedAt, 10, 10 - UiHotBoxes.QuietFrames, shifted: false);
        // The pictures hold the card across the whole box and the hand only where it reaches into the box.
        Assert.Equal(new UiSplit(box, 1, 3, Under: box, Over: new PixelBox(150, 150, 190, 208)), splits[0]);
        Assert.True(splits.Stale(0));
        // The ring pulses on: the same split, its pictures stay.
        changedAt[1] = changedAt[2] = 11;
        splits.Frame([box], bounds, bounds, changedAt, 11, 11 - UiHotBoxes.QuietFrames, shifted: false);
        Assert.False(splits.Stale(0));
        // The hand moves: it joins the painted run, and the pictures are painted afresh without it.
        changedAt[3] = 12;
        splits.Frame([box], bounds, bounds, changedAt, 12, 12 - UiHotBoxes.QuietFrames, shifted: false);
        Assert.Equal(new UiSplit(box, 1, 4, Under: box, Over: default), splits[0]);
        Assert.True(splits.Stale(0));
        // A command that moved out of the box this frame still counts in it, for its old pixels there.
        PixelBox[] moved = [.. bounds];
        moved[3] = new PixelBox(400, 400, 440, 500);
        changedAt[3] = 13;
        splits.Frame([box], moved, bounds, changedAt, 13, 13 - UiHotBoxes.QuietFrames, shifted: false);
        Assert.Equal(4, splits[0].Cut);
        // Long quiet: nothing in the box counts as changing, the whole box comes from the picture under it.
        splits.Frame([box], bounds, bounds, changedAt, 200, 200 - UiHotBoxes.QuietFrames, shifted: false);
        Assert.Equal(new UiSplit(box, 5, 5, Under: box, Over: default), splits[0]);
        // Commands came or went: places in the list mean other commands, every picture is painted again.
        splits.Frame([box], bounds, bounds, changedAt, 201, 201 - UiHotBoxes.QuietFrames, shifted: true);
        Assert.True(splits.Stale(0));
    }

    [Fact]
    public void The_frame_each_command_last_changed_in_follows_it_when_commands_come_and_go()
    {
        var damage = new UiDamage();
        var before = Screen();
        damage.Clear(before.Count);
        var after = Screen();
        after[3] = after[3] with { text = "Tap!".AsMemory() };
        damage.Find(before.ToArray(), Bounds(before), after.ToArray(), Bounds(after), Width, Height, 5);
        Assert.False(damage.Shifted);
        Assert.Equal(5, damage.ChangedAt[3]);
        Assert.Equal(UiDamage.Never, damage.ChangedAt[4]);

        // Two labels taken out before it: the hint keeps its frame at its new place, the run that changed is new.
        var shorter = after.ToList();
        shorter.RemoveRange(1, 2);
        shorter[0] = shorter[0] with { color = Color.black };
        damage.Find(after.ToArray(), Bounds(after), shorter.ToArray(), Bounds(shorter), Width, Height, 6);
        Assert.True(damage.Shifted);
        Assert.Equal(shorter.Count, damage.ChangedAt.Length);
        Assert.Equal(6, damage.ChangedAt[0]);
        Assert.Equal(5, damage.ChangedAt[1]);
        Assert.Equal(UiDamage.Never, damage.ChangedAt[2]);
    }

    static bool Contains(PixelBox b, int x, int y) => x >= b.Left && x < b.Right && y >= b.Top && y < b.Bottom;

    [Fact]
    public void The_coverage_lays_every_pixel_of_the_interface_once_inside_opaque_panels_without_blending_and_nothing_in_a_live_box()
    {
        // A small screen whose sides are no whole number of cells.
        const int w = 203, h = 157;
        var random = new Random(5);
        for (int round = 0; round < 60; round++)
        {
            var boxes = new List<PixelBox>();
            var opaque = new List<PixelBox>();
            for (int i = random.Next(1, 12); i > 0; i--)
            {
                int x = random.Next(-30, w), y = random.Next(-30, h);
                var box = new PixelBox(x, y, x + random.Next(1, 80), y + random.Next(1, 80));
                boxes.Add(box);
                if (random.Next(3) == 0) opaque.Add(new PixelBox(box.Left + 5, box.Top + 5, box.Right - 5, box.Bottom - 5));
            }
            var live = new List<PixelBox>();
            if (random.Next(2) == 0) live.Add(UiHotBoxes.Aligned(boxes[0], w, h));

            var coverage = new UiCoverage();
            coverage.Build(boxes.ToArray(), opaque.Where(o => !o.IsEmpty).ToArray(), w, h, live);
            var laid = new byte[w * h];
            foreach (var r in coverage.Blended.Concat(coverage.Opaque))
                for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++)
                    laid[y * w + x]++;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool inLive = live.Any(b => Contains(b, x, y));
                bool wanted = boxes.Any(b => Contains(b, x, y)) && !inLive;
                int n = laid[y * w + x];
                Assert.True(n <= 1, $"round {round}: ({x}, {y}) laid {n} times");
                Assert.True(!wanted || n == 1, $"round {round}: ({x}, {y}) is part of the interface but not laid");
                Assert.True(!inLive || n == 0, $"round {round}: ({x}, {y}) is in a live box but laid");
                // Laid only near the interface: within a cell of one of its boxes.
                if (n == 1) Assert.Contains(boxes, b => x >= b.Left - UiCoverage.Cell && x < b.Right + UiCoverage.Cell && y >= b.Top - UiCoverage.Cell && y < b.Bottom + UiCoverage.Cell);
            }
            foreach (var r in coverage.Opaque)
                for (int y = r.Top; y < r.Bottom; y++)
                for (int x = r.Left; x < r.Right; x++)
                    Assert.True(opaque.Any(o => Contains(o, x, y)), $"round {round}: ({x}, {y}) is laid without blending outside every opaque panel");
        }
    }

    [Fact]
    public void A_live_box_stays_while_it_changes_goes_back_once_quiet_and_joins_a_neighbour_that_changes()
    {
        var hot = new UiHotBoxes();
        var money = new PixelBox(66, 23, 142, 79);
        hot.Frame([money], Width, Height);
        var box = Assert.Single(hot.Boxes);
        Assert.Equal(new PixelBox(64, 16, 144, 80), box);

        // Changing every few frames keeps it live.
        for (int frame = 1; frame < UiHotBoxes.QuietFrames * 3; frame++)
        {
            hot.Frame(frame % 10 == 0 ? [money] : [], Width, Height);
            Assert.Single(hot.Boxes);
            Assert.Empty(hot.Cooled);
        }
        // Quiet for long enough: handed back to the picture once.
        int cooledAt = -1;
        for (int frame = 1; frame <= UiHotBoxes.QuietFrames + 1; frame++)
        {
            hot.Frame([], Width, Height);
            if (hot.Cooled.Count > 0)
            {
                Assert.Equal(-1, cooledAt);
                cooledAt = frame;
                Assert.Equal(box, Assert.Single(hot.Cooled));
            }
        }
        Assert.True(cooledAt > UiHotBoxes.QuietFrames - 10, $"cooled after {cooledAt} quiet frames");
        Assert.Empty(hot.Boxes);

        // Two changes side by side become one box; one far away stays apart.
        hot.Frame([money, new PixelBox(150, 23, 200, 79), new PixelBox(200, 600, 260, 640)], Width, Height);
        Assert.Equal(2, hot.Count);
        Assert.Contains(hot.Boxes, b => Inside(money, b) && Inside(new PixelBox(150, 23, 200, 79), b));
        // Off the screen's edge it is cut at the edge.
        Assert.Equal(new PixelBox(528, 952, Width, Height), UiHotBoxes.Aligned(new PixelBox(530, 955, 700, 1000), Width, Height));
    }
}
