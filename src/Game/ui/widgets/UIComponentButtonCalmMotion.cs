using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>Turns off shakes, jolts and large bounces for players who find them uncomfortable.</summary>
public sealed class UIComponentButtonCalmMotion : UIComponentButtonToggle
{
    protected override bool CurrentState() => SettingsManager.instance?.CalmMotion ?? false;

    public override void OnClick()
    {
        var settings = SettingsManager.instance;
        if (settings == null) return;
        settings.CalmMotion = !settings.CalmMotion;
        Toggle(settings.CalmMotion);
    }
}
