/*
 * Loads the economy records that ship with the game and checks that their numbers make a playable
 * start, then that the global object built by the game's own code works once copied. The record
 * tests go through `ContentJson`, which rejects unknown fields. The last test registers a
 * template, lets the scene initializer copy it, and reaches each manager through its static
 * `instance`.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Tests.Global;

public sealed class RecordsAndGlobalObjectTests
{
    [Fact]
    public void The_shipped_economy_records_load_with_sensible_values()
    {
        var settings = ContentJson.Load<GameSettings>(ContentPaths.Record(GameSettings.RECORD_NAME));
        Assert.True(settings.GetEntityCost(EntityType.Worker) > 0f);
        // Asks for twice the price, so money is left over after buying the first worker.
        Assert.True(settings.startMoneyAmount >= settings.GetEntityCost(EntityType.Worker) * 2f, "the first worker is affordable at once");
        Assert.True(settings.mergeCost > 0f && settings.colorCost > 0f);

        var speed = ContentJson.Load<PlayerUpgradeFloat>(ContentPaths.Record(PlayerUpgradeFloat.MOVE_SPEED_RECORD_NAME));
        var preset = speed.UpgradePreset();
        Assert.Equal(UpgradePreset.UpgradeType.Move, preset.upgradeType);
        // 0 to 15 is the range of digits `Math.Round` accepts for a double.
        Assert.InRange(preset.value.decimalPlaces, 0, 15);
        Assert.InRange(preset.cost.decimalPlaces, 0, 15);
        // Made before the upgrade's level is used, because `LevelUp` saves it to `Preferences`,
        // where the last line reads it back.
        new Runtime();
        Assert.True(preset.NextLevelCost() > 0f);
        Assert.True(speed.GetValue(5) > speed.GetValue(0), "each level makes workers faster");
        preset.LevelUp();
        // The fallback of -1 can't be mistaken for a saved level, so a missing key fails the test.
        Assert.Equal(1, Engine.Storage.Preferences.GetInt("MOVE_SPEED" + UpgradePreset.SAVE_NAME, -1));
    }

    /// <summary>
    /// The real field is `startMoneyAmount`. If unknown names were ignored, the typo would leave
    /// the default in place without a word.
    /// </summary>
    [Fact]
    public void A_misspelt_field_in_a_record_names_the_file_and_the_field()
    {
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse<GameSettings>("{\"startMoney\": 5}", "game-settings.json"));
        Assert.Contains("game-settings.json", e.Message);
        Assert.Contains("startMoney", e.Message);
    }

    [Fact]
    public void The_global_object_carries_every_service_manager_and_survives_copying()
    {
        var runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        runtime.Scenes.Register("Level", _ => { });
        runtime.Scenes.LoadNow("Level");
        var template = SceneObject.CreateTemplate(GlobalSceneInitializer.GLOBAL_RESOURCE);
        var settings = new GameSettings { startMoneyAmount = 80f };
        GlobalServices.AddTo(template, settings);
        // Must come before the initializer is called, which finds the template in the library
        // under this name.
        runtime.Library.Register(GlobalSceneInitializer.GLOBAL_RESOURCE, template);

        GlobalSceneInitializer.OnBeforeSceneLoadRuntimeMethod();
        var managers = SceneObject.Create("Managers");
        GlobalServices.AddEconomyTo(managers, new PlayerUpgradeFloat(new UpgradePreset("SPEED"), 1f));

        // The copy has to share the settings object, not duplicate it, so this compares
        // references.
        Assert.Same(settings, GameManager.instance!.gameSettings);
        Assert.NotNull(SettingsManager.instance);
        Assert.NotNull(VibrationManager.instance);
        Assert.NotNull(MusicPlayer.instance);
        // The wallet is on another object than the settings and still starts with their 80, so the
        // global object has to exist before the economy managers are added.
        Assert.Equal(80f, PlayerWallet.instance!.GetMoney());
        Assert.Equal(1f, PlayerInventory.instance!.moveSpeedUpgrade.GetValue());
        Assert.Equal(10, FloatingTextManager.instance!.Pool!.members.Count);
        var sources = AudioManager.instance!.Owner.GetComponents<AudioSource>();
        // One source per preset on the copy; if the template's sources were copied along as well,
        // there would be more.
        Assert.Equal(AudioManager.instance.Presets.Count, sources.Length);

        AudioManager.instance.Play(AudioKey.Puzzle_Place);
        FloatingTextManager.instance.CreateFloatingCoin(Vector3.Zero, "+1");
        Assert.Single(((RecordingAudioBackend)AudioOutput.Backend).Plays);
    }
}
