using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>Shapes on the pieces and hints, so that a level can be played by shape as well as by colour.</summary>
public sealed class UIComponentButtonColourMarks : UIComponentButtonToggle
{
    protected override bool CurrentState() => SettingsManager.instance?.ColourMarks ?? false;

    public override void OnClick()
    {
        var settings = SettingsManager.instance;
        if (settings == null) return;
        settings.ColourMarks = !settings.ColourMarks;
        Toggle(settings.ColourMarks);
    }
}
