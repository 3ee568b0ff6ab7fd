using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;

namespace MosaicCrew.UI;

/// <summary>
/// Scales an interface element with the player's text size: its label's font, its size and offset from
/// the anchors, its corners' rounding, and its layout's spacing. Each axis can grow less than the text (a card that would leave
/// the screen); a label that fits itself to its box grows only as far as its box lets it.
/// </summary>
public sealed class GrowsWithText : Behaviour
{
    /// <summary>How much of the text's growth each axis of the size takes: 1 all of it, 0 none.</summary>
    public float widthShare = 1f, heightShare = 1f;
    public bool movesWithText = true;

    /// <summary>When the text is larger than 100 %: another anchor and position (scaled like the rest), to step out of a neighbour's way.</summary>
    public bool movesWhenLarge;
    public Vector2 largeAnchor, largePosition;

    [RuntimeState] bool known;
    [RuntimeState] Vector2 baseSize, basePosition, baseAnchorMin, baseAnchorMax, basePivot;
    [RuntimeState] float baseFont, baseMax, baseSpacing, baseRadius;
    [RuntimeState] UiPadding basePadding;
    [RuntimeState] float applied;
    readonly Action onChanged;

    public GrowsWithText() => onChanged = OnChanged;

    protected override void Activated()
    {
        SettingsManager.instance?.Listen(onChanged);
        OnChanged();
    }

    protected override void Deactivated()
    {
        SettingsManager.instance?.Unlisten(onChanged);
    }

    void OnChanged()
    {
        if (IsAlive) Apply(SettingsManager.instance?.TextScale ?? 1f);
    }

    public void Apply(float k)
    {
        Remember();
        if (k == applied) return;
        applied = k;
        if (GetComponent<RectTransform>() is { } rt)
        {
            rt.sizeDelta = new Vector2(baseSize.X * Grow(k, widthShare), baseSize.Y * Grow(k, heightShare));
            bool large = movesWhenLarge && k > 1f;
            rt.anchorMin = large ? largeAnchor : baseAnchorMin;
            rt.anchorMax = large ? largeAnchor : baseAnchorMax;
            rt.pivot = large ? largeAnchor : basePivot;
            var position = large ? largePosition : basePosition;
            rt.anchoredPosition = movesWithText ? position * k : position;
        }
        if (GetComponent<TextLabel>() is { } label)
        {
            label.fontSize = baseFont * k;
            label.maxFontSize = baseMax * k;
        }
        if (GetComponent<Image>() is { } image) image.cornerRadius = baseRadius * k;
        if (GetComponent<LayoutGroup>() is { } layout)
        {
            layout.spacing = baseSpacing * k;
            layout.padding = new UiPadding(basePadding.left * k, basePadding.right * k, basePadding.top * k, basePadding.bottom * k);
        }
    }

    static float Grow(float k, float share) => 1f + (k - 1f) * share;

    void Remember()
    {
        if (known) return;
        known = true;
        applied = 1f;
        if (GetComponent<RectTransform>() is { } rt)
        {
            baseSize = rt.sizeDelta;
            basePosition = rt.anchoredPosition;
            baseAnchorMin = rt.anchorMin;
            baseAnchorMax = rt.anchorMax;
            basePivot = rt.pivot;
        }
        if (GetComponent<TextLabel>() is { } label)
        {
            baseFont = label.fontSize;
            baseMax = label.maxFontSize;
        }
        if (GetComponent<Image>() is { } image) baseRadius = image.cornerRadius;
        if (GetComponent<LayoutGroup>() is { } layout)
        {
            baseSpacing = layout.spacing;
            basePadding = layout.padding;
        }
    }
}
