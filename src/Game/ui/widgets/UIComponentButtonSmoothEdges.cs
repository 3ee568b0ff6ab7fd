using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>
/// Smoothed or sharp edges for the world. When the launch chose the edges for this run, the row shows that
/// choice, says so, and takes no clicks: a switch that changed nothing on screen would only puzzle.
/// </summary>
public sealed class UIComponentButtonSmoothEdges : UIComponentButtonToggle
{
    public const float FIXED_ALPHA = 0.7f;

    /// <summary>The caption alone, and the caption with the note that the launch chose; one of the two shows.</summary>
    public SceneObject? freeCaption;
    public SceneObject? fixedCaption;
    public CanvasGroup? group;

    protected override bool CurrentState() => SettingsManager.instance?.SmoothEdgesInForce ?? true;

    static bool Fixed => SettingsManager.instance?.SmoothEdgesThisRun != null;

    protected override void Activated()
    {
        base.Activated();
        bool isFixed = Fixed;
        freeCaption?.SetActive(!isFixed);
        fixedCaption?.SetActive(isFixed);
        if (button != null) button.interactable = !isFixed;
        if (group != null) group.alpha = isFixed ? FIXED_ALPHA : 1f;
    }

    public override void OnClick()
    {
        var settings = SettingsManager.instance;
        if (settings == null || Fixed) return;
        settings.SmoothEdges = !settings.SmoothEdges;
        Toggle(settings.SmoothEdges);
    }
}
