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
        GameplayManager.instance?.GameFinished();
    }
}
