/*
 * Boots the game from saved preferences and checks which level it ends up on. The preferences are
 * written after the Runtime is created and before GameAuthoring.Boot, which reads them. One test
 * goes on to load and start the scene, while the other stops after Boot and inspects what it left
 * in the preferences.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;
using MosaicCrew.Save;

namespace MosaicCrew.Tests.Flow;

public sealed class BootTests
{
    [Fact]
    public void The_boot_registers_every_shipped_level_and_starts_the_saved_one()
    {
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Cherries");
        Assert.Null(GameAuthoring.Boot(rt, null, null));
        // Counted before the test registers a scene of its own, so the number must equal the
        // shipped index.
        Assert.Equal(LevelContent.LoadIndex(ContentPaths.Root).levels.Count, rt.Scenes.RegisteredNames.Count());
        rt.Boot();
        // Two steps are needed: the scene loads, then starts.
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        Assert.Equal("Cherries", rt.Scenes.Loaded[0].Name);
        Assert.True(GameplayManager.instance!.gameStarted);
        // Leaves the level for an empty scene, so its objects do not live on into later tests.
        rt.Scenes.Register("Empty", _ => { });
        rt.Scenes.LoadNow("Empty");
    }

    [Theory]
    [InlineData("Heart", "fish", "Fish")]
    [InlineData("Fish", "fish", "Fish")] // already the level in progress: it still starts over
    [InlineData("Fish", "Fish", "Fish")]
    public void A_chosen_level_starts_afresh_and_an_unknown_one_keeps_the_saved_level(string saved, string chosen, string scene)
    {
        var rt = new Runtime();
        Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, saved);
        // Old progress and money are planted here so the checks below can show that choosing a
        // level erases them.
        Preferences.SetString(SaveManager.SAVE_NAME, "C:\nT:[0,0]\nE:");
        Preferences.SetFloat(PlayerWallet.MONEY_SAVE_NAME, 80f);
        GameAuthoring.Boot(rt, null, chosen);
        // The choice is matched without regard to case, and the scene's own spelling is stored:
        // "fish" becomes "Fish".
        Assert.Equal(scene, Preferences.GetString(ScenesManager.SAVE_CURRENT_LEVEL, ""));
        Assert.False(Preferences.HasKey(SaveManager.SAVE_NAME));
        Assert.False(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));

        var again = new Runtime();
        Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Heart");
        // Capturing starts before the boot, because the message naming the unknown level is logged
        // during it.
        using var log = new LogCapture();
        GameAuthoring.Boot(again, null, "Dragon");
        Assert.Equal("Heart", Preferences.GetString(ScenesManager.SAVE_CURRENT_LEVEL, ""));
        Assert.Contains(log.Messages, m => m.Contains("Dragon"));
    }
}
