using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>Every worker created after the switch wears the one shared skin colour (or its own again).</summary>
public sealed class UIComponentButttonColorScheme : UIComponentButtonToggle
{
    protected override bool CurrentState() => GameSettings()?.uniformEntityColors ?? false;

    public override void OnClick()
    {
        var settings = GameSettings();
        if (settings == null) return;
        settings.uniformEntityColors = !settings.uniformEntityColors;
        Toggle(settings.uniformEntityColors);
    }

    static Gameplay.GameSettings? GameSettings() => GameManager.instance?.gameSettings;
}
