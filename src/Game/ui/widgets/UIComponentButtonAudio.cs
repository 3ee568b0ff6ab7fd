/*
 * A click flips the saved audio setting, shows the new state and reapplies the music volume;
 * without settings, audio reads as on.
 */
using MosaicCrew.Global;

namespace MosaicCrew.UI;

public sealed class UIComponentButtonAudio : UIComponentButtonToggle
{
    protected override bool CurrentState() => SettingsManager.instance?.Audio ?? true;

    public override void OnClick()
    {
        var settings = SettingsManager.instance;
        if (settings == null) return;
        settings.Audio = !settings.Audio;
        Toggle(settings.Audio);
        MusicPlayer.instance?.ApplyVolume();
    }
}
