/*
 * A click flips the stored haptics setting and repaints from it; without settings the button shows
 * on and clicks do nothing.
 */
using MosaicCrew.Global;

namespace MosaicCrew.UI;

public sealed class UIComponentButtonVibration : UIComponentButtonToggle
{
    protected override bool CurrentState() => SettingsManager.instance?.Haptics ?? true;

    public override void OnClick()
    {
        var settings = SettingsManager.instance;
        if (settings == null) return;
        settings.Haptics = !settings.Haptics;
        Toggle(settings.Haptics);
    }
}
