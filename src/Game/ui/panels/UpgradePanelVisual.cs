/*
 * Draws an upgrade panel's state for the UpgradePanel that owns the decisions. ApplyColorScheme
 * switches colours and clickability together, and SetLabels writes level, title and cost,
 * remembering the last level and cost to skip needless formatting. Any part left unassigned is
 * passed over.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.UI;

/// <summary>A panel's labels and backgrounds, with an active and a greyed colour scheme.</summary>
public sealed class UpgradePanelVisual : Component
{
    public sealed class ColorScheme
    {
        public Color mainColor = Color.white;
        public Color mainShadowColor = Color.white;
        public Color titleBackgroundColor = Color.white;
        public Color textColor = Color.white;
        public Color textTitleColor = Color.white;
    }

    public TextLabel? levelText;
    public TextLabel? titleText;
    public TextLabel? costText;
    public ColorScheme activeColor = new();
    public ColorScheme unActiveColor = new();
    public Image? mainBackground;
    public Image? mainShadowBackground;
    public Image? titleBackground;

    public void ApplyColorScheme(Button? button, bool isActive)
    {
        var scheme = isActive ? activeColor : unActiveColor;
        // Clickability follows the scheme, so a panel drawn as inactive also refuses clicks.
        if (button != null) button.interactable = isActive;
        if (mainBackground != null) mainBackground.color = scheme.mainColor;
        if (mainShadowBackground != null) mainShadowBackground.color = scheme.mainShadowColor;
        if (titleBackground != null) titleBackground.color = scheme.titleBackgroundColor;
        if (costText != null) costText.color = scheme.textColor;
        if (levelText != null) levelText.color = scheme.textColor;
        if (titleText != null) titleText.color = scheme.textTitleColor;
    }

    // What the labels show, so a refresh at every change of money formats nothing that stayed the same.
    [RuntimeState] int shownLevel = int.MinValue;
    /// <summary>
    /// NaN equals no real price, so the first cost is written even when it is 0.
    /// </summary>
    [RuntimeState] float shownCost = float.NaN;

    public void SetLabels(int level, string title, float cost)
    {
        if (levelText != null && level != shownLevel) levelText.text = $"LVL.{level}";
        if (titleText != null) titleText.text = title;
        // Equals is used rather than the != operator, under which NaN would differ even from
        // itself. After a cost of 25 is shown, another refresh with 25 skips Money.Format.
        if (costText != null && !cost.Equals(shownCost)) costText.text = Money.Format(cost);
        shownLevel = level;
        shownCost = cost;
    }
}
