/*
 * Sells the next colour of the level and, when colour marks are switched on, previews it on a
 * badge. Wallet changes reach RefreshUI through the base class, while settings changes call
 * ShowNextMark directly. A click runs OnUpgrade, which unlocks first and then charges the price
 * read beforehand.
 */
using MosaicCrew.Engine.UI;
using MosaicCrew.Level;

namespace MosaicCrew.UI;

/// <summary>Unlocks the next colour; hides itself once every colour is open.</summary>
public sealed class ColorUpgradePanel : UpgradePanel
{
    public const string TITLE = "Unlock\nColor";

    /// <summary>With colour marks on: a badge in the next colour with its mark, so the player knows which pile opens.</summary>
    public Image? markBadge;
    public Image? markSwatch;
    public Image? markSymbol;

    /// <summary>
    /// Built in the order of ColourMarks.Order and indexed below by the shape's integer value, so
    /// that order must match the enum's values.
    /// </summary>
    static readonly string[] markSprites = ColourMarks.Order.Select(ColourMarks.SpriteName).ToArray();
    readonly Action onSettingsChanged;

    /// <summary>
    /// One delegate is kept so that Unlisten gets the same instance that Listen was given.
    /// </summary>
    public ColorUpgradePanel() => onSettingsChanged = ShowNextMark;

    protected override void Activated()
    {
        base.Activated();
        Global.SettingsManager.instance?.Listen(onSettingsChanged);
        ShowNextMark();
    }

    protected override void Deactivated()
    {
        base.Deactivated();
        Global.SettingsManager.instance?.Unlisten(onSettingsChanged);
    }

    public void ShowNextMark()
    {
        if (markBadge == null) return;
        var puzzles = LevelPuzzlesManager.instance;
        int id = puzzles?.NextUnlockColourId() ?? -1;
        var preset = puzzles?.levelManager?.preset;
        // The id must index puzzleSettings: with five entries, id 4 shows the badge, while 5, or
        // -1 for no next colour, hides it.
        bool show = (Global.SettingsManager.instance?.ColourMarks ?? false) && id >= 0 && preset != null && id < preset.puzzleSettings.Count;
        markBadge.Owner.SetActive(show);
        if (!show) return;
        var colour = preset!.puzzleSettings[id].targetColor;
        if (markSwatch != null) markSwatch.color = colour;
        if (markSymbol != null)
        {
            markSymbol.sprite = markSprites[(int)ColourMarks.ShapeFor(id)];
            markSymbol.color = ColourMarks.InkOn(colour);
        }
    }

    public override void RefreshUI(float moneyAmount)
    {
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles == null) return;
        visual?.SetLabels(puzzles.UnlockedColorsAmount(), TITLE, UpgradeCost());
        ApplyColorScheme(CanAfford());
        ShowNextMark();
        // Testing in the refresh also hides a panel that starts with no colour locked, not just
        // one whose last colour was bought.
        if (puzzles.LockedColorsAmount() <= 0) Owner.SetActive(false);
    }

    public override float UpgradeCost() => LevelPuzzlesManager.instance?.GetUnlockColorCost() ?? 0f;

    public override bool CanWatchAds() => !CanAfford() && AdReady();

    public override void OnUpgrade(bool forceUpgrade)
    {
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles == null || !puzzles.CanUnlockColor()) return;
        if (!forceUpgrade && !puzzles.CanAfford()) return;
        // Read before the unlock, which may change what UpgradeCost returns.
        float price = UpgradeCost();
        puzzles.UnlockRandomColor(false);
        if (puzzles.lastUnlocked != null) UnlockShow.Play(puzzles.lastUnlocked);
        Charge(price, forceUpgrade);
        Celebrate();
    }
}
