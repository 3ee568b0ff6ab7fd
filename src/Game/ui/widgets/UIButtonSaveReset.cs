using MosaicCrew.Engine.Storage;
using MosaicCrew.Engine.UI;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>
/// Tester aid: wipes every saved value and ends the level as won. It can be pressed only while the level
/// is in play, so one press is one reset and one end of the level.
/// </summary>
public sealed class UIButtonSaveReset : UIButton
{
    public const float DIMMED_ALPHA = 0.45f;

    /// <summary>Dims the button while it cannot be pressed; optional.</summary>
    public CanvasGroup? group;

    protected override void Started() => button?.onClick.AddListener(OnClick);

    protected override void Frame()
    {
        if (button == null) return;
        bool usable = CanReset();
        button.interactable = usable;
        if (group != null) group.alpha = usable ? 1f : DIMMED_ALPHA;
    }

    static bool CanReset() => GameplayManager.instance is { InPlay: true };

    public void OnClick()
    {
        if (!CanReset()) return;
        if (button != null) button.interactable = false;
        Preferences.DeleteAll();
        // The settings are back to how the game always was: no music, and the marks and text as before.
        Global.MusicPlayer.instance?.ApplyVolume();
        Global.SettingsManager.instance?.AnnounceChange();
        GameplayManager.instance!.GameFinished();
        // What the wipe changed shows at once: the drawer's switches and the balance.
        GetComponentInParent<SettingsDrawer>()?.RefreshToggles();
        PlayerWallet.instance?.AnnounceMoney();
    }
}
