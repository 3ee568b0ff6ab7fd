using System.Globalization;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>The level is lost: the card says which colour could not be bought and what it cost; one button plays it again.</summary>
public sealed class DefeatScreen : ScreenBase
{
    public Button? tryAgainButton;
    /// <summary>The card's line that names the colour and its price, and a swatch of the colour beside it.</summary>
    public TextLabel? reasonText;
    public Image? colorSwatch;

    public override ScreenType GetScreenType() => ScreenType.Defeat;

    protected override void SetupScreen() => tryAgainButton?.onClick.AddListener(TryAgain);

    protected override void OnOpen()
    {
        var puzzles = LevelPuzzlesManager.instance;
        var preset = LevelTilesManager.instance?.preset;
        if (puzzles == null || reasonText == null) return;
        float price = puzzles.GetUnlockColorCost();
        // The wallet already reads the next try's start money: what the player had is kept from the defeat.
        float money = GameplayManager.instance?.moneyAtDefeat ?? 0f;
        string cost = "$" + price.ToString("0.##", CultureInfo.InvariantCulture);
        // Rounded down to the cent: $9.996 must not read as the $10 that would have paid.
        string have = "$" + (MathF.Floor(money * 100f) / 100f).ToString("0.##", CultureInfo.InvariantCulture);
        int id = puzzles.unlockRandom ? -1 : puzzles.NextUnlockColourId();
        if (id >= 0 && preset != null)
        {
            var colour = preset.puzzleSettings[id].targetColor.WithAlpha(1f);
            reasonText.text = $"The {ColorNames.Of(colour)} pieces cost {cost}; you have {have}.";
            if (colorSwatch != null) { colorSwatch.color = colour; colorSwatch.Enabled = true; }
        }
        else
        {
            reasonText.text = $"The next colour costs {cost}; you have {have}.";
            if (colorSwatch != null) colorSwatch.Enabled = false;
        }
    }

    public void TryAgain() => ScenesManager.instance?.ResetScene();
}
