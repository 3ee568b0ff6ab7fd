using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;

namespace MosaicCrew.UI;

/// <summary>Tester aid: wipes every saved value and ends the level as won.</summary>
public sealed class UIButtonSaveReset : UIButton
{
    protected override void Started() => button?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        Preferences.DeleteAll();
        // The settings are back to how the game always was: no music, and the marks and text as before.
        Global.MusicPlayer.instance?.ApplyVolume();
        Global.SettingsManager.instance?.AnnounceChange();
        GameplayManager.instance?.GameFinished();
    }
}
