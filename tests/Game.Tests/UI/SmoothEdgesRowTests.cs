/*
 * Drives the smooth-edges row with simulated touches and checks its label, the stored preference
 * and the setting in force. Each test boots its own FlowWorld, and Open then sizes the window,
 * brings up the View page and refreshes the layout. Tap depends on that order, because it aims at
 * the row's laid-out screen rectangle. One test follows the player's own choice; the other sets a
 * launch choice that overrides it for the run.
 */
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

/// <summary>The smooth-edges switch on the drawer's View page, tapped as a player taps it.</summary>
public sealed class SmoothEdgesRowTests
{
    [Fact]
    public void A_tap_on_the_row_switches_the_setting_and_saves_it_under_its_key()
    {
        using var w = Opened();
        var row = Row(w);
        Assert.Equal("ON", row.stateText!.text);
        Assert.False(Preferences.HasKey(SettingsManager.SAVE_SMOOTH_EDGES));

        Tap(w, row);
        // The fallback -1 is neither 0 nor 1, so a key that was never written fails the check
        // instead of passing for OFF.
        Assert.Equal(0, Preferences.GetInt(SettingsManager.SAVE_SMOOTH_EDGES, -1));
        Assert.False(SettingsManager.instance!.SmoothEdgesInForce);
        Assert.Equal("OFF", row.stateText.text);

        Tap(w, row);
        Assert.Equal(1, Preferences.GetInt(SettingsManager.SAVE_SMOOTH_EDGES, -1));
        Assert.Equal("ON", row.stateText.text);
    }

    [Theory]
    [InlineData(false, true, "OFF")]   // --edges off, the player likes them smooth
    [InlineData(true, false, "ON")]    // --edges filter or multisample, the player chose sharp
    public void When_the_launch_chose_the_edges_the_row_shows_that_says_so_and_keeps_the_players_choice(bool thisRun, bool players, string shown)
    {
        using var w = new FlowWorld();
        var settings = SettingsManager.instance!;
        // Both cases give the player and the launch opposite values, so the text shown tells which
        // one wins: player true and launch false must read OFF.
        settings.SmoothEdges = players;
        settings.SmoothEdgesThisRun = thisRun;
        Open(w);
        var row = Row(w);

        Assert.Equal(shown, row.stateText!.text);
        Assert.True(row.fixedCaption!.ActiveInHierarchy && !row.freeCaption!.ActiveInHierarchy, "the note says the launch chose");
        Assert.Contains("--edges", row.fixedCaption.GetComponentsInChildren<TextLabel>(false).Select(l => l.text).Last());

        Tap(w, row);
        Assert.Equal(shown, row.stateText.text);
        Assert.Equal(players, settings.SmoothEdges);
        Assert.Equal(thisRun, settings.SmoothEdgesInForce);
    }

    static FlowWorld Opened()
    {
        var w = new FlowWorld();
        Open(w);
        return w;
    }

    static void Open(FlowWorld w)
    {
        w.FreezeWorkers();
        w.Runtime.Input.ScreenWidth = 540;
        w.Runtime.Input.ScreenHeight = 960;
        var drawer = w.Runtime.FindAll<SettingsDrawer>().Single();
        drawer.Toggle();
        drawer.ShowPage(Array.FindIndex(drawer.tabLabels, l => l.text == "View"));
        w.Step(2);
        UiWorld.Of(w.Runtime).Refresh();
    }

    static UIComponentButtonSmoothEdges Row(FlowWorld w) => w.Runtime.FindAll<UIComponentButtonSmoothEdges>().Single();

    static void Tap(FlowWorld w, UIComponentButtonSmoothEdges row)
    {
        var at = row.GetComponent<RectTransform>()!.ScreenRect.center;
        // Press and release each get a step of their own, so the row sees them in separate frames.
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Ended })
        {
            w.Runtime.Input.ClearTouches();
            w.Runtime.Input.AddTouch(new Touch { fingerId = 0, position = at, phase = phase });
            w.Step();
        }
        // A last step without touches ends the tap, so a second one starts with the finger lifted.
        w.Runtime.Input.ClearTouches();
        w.Step();
    }
}
