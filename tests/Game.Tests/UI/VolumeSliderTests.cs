/*
 * Drags a simulated finger along the music slider and checks the volume, the percent label and
 * that the camera's newPosition stays put. The drawer must be open and laid out first, because the
 * finger positions are worked out from the track's screen rectangle. Each Touch call is one frame
 * holding one finger.
 */
using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

public sealed class VolumeSliderTests
{
    [Fact]
    public void Dragging_the_music_slider_sets_and_keeps_the_volume_and_leaves_the_view_where_it_was()
    {
        using var w = new FlowWorld();
        w.FreezeWorkers();
        w.Runtime.Input.ScreenWidth = 540;
        w.Runtime.Input.ScreenHeight = 960;
        var drawer = w.Runtime.FindAll<SettingsDrawer>().Single();
        drawer.Toggle();
        drawer.ShowPage(0);
        w.Step(2);
        UiWorld.Of(w.Runtime).Refresh(); // the rows laid out, as for a drawn frame
        var binding = w.Runtime.FindAll<UIComponentVolumeSlider>().Single(s => s.channel == UIComponentVolumeSlider.Channel.Music);
        var track = binding.slider!.GetComponent<RectTransform>()!.ScreenRect;
        var view = CameraManager.instance!.newPosition;

        Vector2 At(float share) => new(track.x + track.width * share, track.center.Y);
        Touch(w, At(0.1f), TouchPhase.Began);
        // Ten moves of 0.06 carry the finger from 0.1 to 0.7 of the track, where it is lifted;
        // hence 0.7 and 70 % below.
        for (int i = 1; i <= 10; i++) Touch(w, At(0.1f + 0.06f * i), TouchPhase.Moved);
        Touch(w, At(0.7f), TouchPhase.Ended);
        w.Runtime.Input.ClearTouches();
        w.Step(5);

        Assert.Equal(0.7f, SettingsManager.instance!.MusicVolume, 2);
        Assert.Equal("70 %", binding.percentText!.text);
        Assert.Equal(view, CameraManager.instance.newPosition);
    }

    static void Touch(FlowWorld w, Vector2 at, TouchPhase phase)
    {
        w.Runtime.Input.ClearTouches();
        w.Runtime.Input.AddTouch(new Touch { fingerId = 0, position = at, phase = phase });
        w.Step();
    }
}
