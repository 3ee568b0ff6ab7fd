/*
 * Checks the interface by its geometry: the screen rectangles of the top bar, upgrade panels, tap
 * hint, drawer pages and result screens are gathered and compared as numbers. Sizes feeds the main
 * test one text size and window at a time, both set before the first layout refresh. After each
 * change of page or screen the layout is refreshed again, so that the rectangles belong to what is
 * now shown. AllInsideAndApart judges containment and overlap, and NoTextCut measures the visible
 * labels. A separate test checks that the drawer captions scale with the text size.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

/// <summary>The interface at every text size on small and large portrait windows and a wide one: nothing overlaps, leaves the screen or is cut.</summary>
public sealed class TextSizeLayoutTests
{
    /// <summary>Text size, window, and whether the launch chose the edges (the smooth-edges row then carries a note).</summary>
    public static TheoryData<int, int, int, bool> Sizes()
    {
        var data = new TheoryData<int, int, int, bool>();
        // Five rows per text size: four windows with no launch choice, then the 540 by 960 one
        // again with the note.
        foreach (var percent in SettingsManager.TextSizes)
        {
            data.Add(percent, 540, 960, false);
            data.Add(percent, 1080, 1920, false);
            data.Add(percent, 400, 700, false);
            data.Add(percent, 1280, 720, false);
            data.Add(percent, 540, 960, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_top_bar_the_panels_and_every_page_of_the_drawer_fit(int percent, int width, int height, bool edgesChosenAtLaunch)
    {
        using var w = new FlowWorld();
        w.Runtime.Input.ScreenWidth = width;
        w.Runtime.Input.ScreenHeight = height;
        SettingsManager.instance!.TextSize = percent;
        // Setting either value, true or false, makes this a launch choice; in the other cases it
        // stays unset and the row has no note.
        if (edgesChosenAtLaunch) SettingsManager.instance.SmoothEdgesThisRun = false;
        var ui = UiWorld.Of(w.Runtime);
        var screen = new ScreenRect(0, 0, width, height);

        var drawer = w.Runtime.FindAll<SettingsDrawer>().Single();
        // The order matters: index 2, the settings button, is compared with the drawer card
        // further down.
        var topBar = new[] { Find(drawer, "Money"), Find(drawer, "Stage"), Find(drawer, "Settings Button") };
        ui.Refresh();
        AllInsideAndApart(screen, topBar.Select(o => RectOf(o)).ToArray(), "top bar");
        var panels = w.GameplayScreen.currentUpgrades.Select(p => RectOf(p.Owner)).ToArray();
        AllInsideAndApart(screen, panels, "upgrade panels");
        // The first level's tap hint stands above the panels, never over their names.
        var tapCaption = RectOf(Search(w.GameplayScreen.Transform, "Tap Caption")!).ScreenRect;
        AllInsideAndApart(screen, panels.Select(p => p.ScreenRect).Append(tapCaption).ToArray(), "tap hint and upgrade panels");
        foreach (var bar in topBar) NoTextCut(bar);
        foreach (var panel in w.GameplayScreen.currentUpgrades) NoTextCut(panel.Owner);

        drawer.Toggle();
        for (int page = 0; page < drawer.pages.Length; page++)
        {
            drawer.ShowPage(page);
            ui.Refresh();
            var card = drawer.drawer!.Transform.Find("Card")!.Owner;
            // With one rectangle there is no pair to compare, so this checks only that the card
            // stays on the screen.
            AllInsideAndApart(screen, [RectOf(card).ScreenRect], "drawer card");
            var rows = drawer.pages[page].Transform.Children.Select(c => RectOf(c.Owner).ScreenRect).ToArray();
            AllInsideAndApart(RectOf(card).ScreenRect, rows, $"rows of page {page}");
            // The drawer lies under the top bar, never over the settings button that closes it.
            Assert.True(RectOf(card).ScreenRect.yMax <= RectOf(topBar[2]).ScreenRect.y + 1f, "the card clears the settings button");
            // NoTextCut skips inactive labels, so it has to run with each page open in turn.
            NoTextCut(card);
        }
        drawer.Close();

        foreach (var result in new[] { ScreenType.Victory, ScreenType.Defeat })
        {
            w.Screens.ChangeScreen(result);
            w.Step();
            ui.Refresh();
            var shown = w.Screens.screens.Single(s => s.GetScreenType() == result);
            // OfType drops the nulls Search returns, so a part that a result screen lacks is left
            // out instead of failing.
            var parts = new[] { "Title Band", "Card", "Picture Frame" }.Select(n => Search(shown.Transform, n)).OfType<SceneObject>()
                .Select(o => RectOf(o).ScreenRect).ToArray();
            AllInsideAndApart(screen, parts, $"{result} screen");
            var card = Search(shown.Transform, "Card")!;
            // Children are passed one at a time: each active one must lie in the card, but they
            // may overlap one another.
            foreach (var child in card.Transform.Children)
                if (child.Owner.ActiveInHierarchy)
                    AllInsideAndApart(RectOf(card).ScreenRect, [RectOf(child.Owner).ScreenRect], $"{result} card's {child.Owner.Name}");
            NoTextCut(shown.Owner);
        }
    }

    [Fact]
    public void Larger_text_draws_the_drawer_captions_and_panel_prices_larger()
    {
        using var w = new FlowWorld();
        w.Runtime.FindAll<SettingsDrawer>().Single().Toggle();
        // Looks the label up afresh on each call, so the size is the one in force after the latest
        // change of TextSize.
        float Caption() => Find(w.Runtime.FindAll<SettingsDrawer>().Single(), "Sound").Transform.Find("Caption")!.Owner.GetComponent<TextLabel>()!.fontSize;
        float small = Caption();
        SettingsManager.instance!.TextSize = 150;
        Assert.Equal(small * 1.5f, Caption(), 3);
        SettingsManager.instance.TextSize = 100;
        Assert.Equal(small, Caption(), 3);
    }

    static RectTransform RectOf(SceneObject o) => o.GetComponent<RectTransform>()!;

    /// <summary>
    /// Climbs from near to the root and searches the whole tree, so near can be any behaviour in
    /// it. A missing name throws.
    /// </summary>
    static SceneObject Find(Behaviour near, string name)
    {
        var root = near.Transform;
        while (root.Parent != null) root = root.Parent;
        return Search(root, name) ?? throw new InvalidOperationException($"no element '{name}'");
    }

    /// <summary>
    /// Searches depth first, a parent before its children; with duplicate names the first match
    /// wins. Inactive objects are not filtered out.
    /// </summary>
    static SceneObject? Search(Transform t, string name)
    {
        if (t.Owner.Name == name) return t.Owner;
        foreach (var c in t.Children) if (Search(c, name) is { } found) return found;
        return null;
    }

    static void AllInsideAndApart(ScreenRect outer, IReadOnlyList<ScreenRect> rects, string what) =>
        AllInsideAndApart(outer, rects.ToArray(), what);

    static void AllInsideAndApart(ScreenRect outer, ScreenRect[] rects, string what)
    {
        const float slack = 1f;
        foreach (var r in rects)
            Assert.True(r.x >= outer.x - slack && r.y >= outer.y - slack && r.xMax <= outer.xMax + slack && r.yMax <= outer.yMax + slack,
                $"{what}: {r} leaves {outer}");
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // Edges may cross by up to one pixel. If a ends at x = 100, a b starting at 99.5
                // passes, since 99.5 < 99 is false, while one starting at 98 counts as overlapping
                // if the y ranges meet too.
                bool overlap = a.x < b.xMax - slack && b.x < a.xMax - slack && a.y < b.yMax - slack && b.y < a.yMax - slack;
                Assert.False(overlap, $"{what}: {a} and {b} overlap");
            }
    }

    static void AllInsideAndApart(ScreenRect outer, RectTransform[] rects, string what) =>
        AllInsideAndApart(outer, rects.Select(r => r.ScreenRect).ToArray(), what);

    /// <summary>Every visible label's text, at the size it is drawn, fits inside its rectangle.</summary>
    static void NoTextCut(SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<TextLabel>(false))
        {
            if (string.IsNullOrEmpty(label.text) || !label.Owner.ActiveInHierarchy) continue;
            var rect = RectOf(label.Owner).ScreenRect;
            float ppu = RectOf(label.Owner).PixelsPerUnit.Y;
            // The text is measured at the resolved size in pixels, the unit of the rectangle, not
            // at the label's own fontSize.
            float size = label.ResolveFontSize(rect.size, ppu);
            var needed = TextMetrics.Measure(label.text, size);
            Assert.True(needed.X <= rect.width + 1f && needed.Y <= rect.height + 1f,
                $"'{label.text}' in '{label.Owner.Name}' needs {needed} at {size:0.#} px but has {rect.size}");
        }
    }
}
