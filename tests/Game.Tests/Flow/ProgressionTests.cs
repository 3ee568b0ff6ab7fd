/*
 * Tests which level is played next and what is kept between levels, using the real ScenesManager
 * with three almost empty scenes in place of drawn levels. Boot registers the scenes and the
 * global template, lets a test write saved values, and starts the runtime; Win and Lose then play
 * one level's end and load what follows. The loads list records the scenes in the order they ran,
 * while saved preferences and analytics events show the progress. Saved values must be written in
 * Boot's callback, because the first scene is chosen during the boot.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Services;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.Save;

namespace MosaicCrew.Tests.Flow;

public sealed class ProgressionTests
{
    const float Dt = 1f / 60f;
    readonly Runtime rt = new();
    /// <summary>
    /// Gains a name whenever a scene is built, so a level that is played again appears twice.
    /// </summary>
    readonly List<string> loads = new();
    readonly LevelPreset[] presets = { new() { sceneName = "Heart" }, new() { sceneName = "Fish" }, new() { sceneName = "Owl" } };
    /// <summary>
    /// One preset shared by the scenes' economy and the tests, so a test can raise its level and
    /// see whether a defeat clears it.
    /// </summary>
    readonly UpgradePreset speed = new("SPEED") { defaultLevel = 0 };

    public ProgressionTests() => Runtime.RethrowHookExceptions = true;

    ScenesManager Boot(Action? beforeBoot = null)
    {
        foreach (var p in presets)
            rt.Scenes.Register(p.sceneName, _ =>
            {
                loads.Add(p.sceneName);
                // Each scene brings its own wallet and upgrade, so PlayerWallet.instance is there
                // once a level has loaded.
                GlobalServices.AddEconomyTo(SceneObject.Create("Managers"), new PlayerUpgradeFloat(speed, 1f));
            });
        var global = SceneObject.CreateTemplate(GlobalSceneInitializer.GLOBAL_RESOURCE);
                global.AddComponent<SaveManager>();
        global.AddComponent<ScenesManager>().presets = presets;
        rt.Library.Register(GlobalSceneInitializer.GLOBAL_RESOURCE, global);
        // The global object has to exist before the first scene, as its ScenesManager decides
        // which one that is.
        rt.BeforeFirstScene(GlobalSceneInitializer.OnBeforeSceneLoadRuntimeMethod);
        beforeBoot?.Invoke();
        rt.Boot();
        rt.Step(Dt);
        return ScenesManager.instance!;
    }

    /// <summary>
    /// NextScene and ResetScene only ask for a load; the step carries it out, so the new scene is
    /// in place when these helpers return.
    /// </summary>
    void Win(ScenesManager scenes) { scenes.LevelComplete(); scenes.NextScene(); rt.Step(Dt); }
    void Lose(ScenesManager scenes) { scenes.LevelFail(); scenes.ResetScene(); rt.Step(Dt); }

    IReadOnlyList<AnalyticsEvent> Events => PlatformServices.Current.Analytics.Events;

    [Fact]
    public void The_first_start_plays_the_first_level_as_stage_one()
    {
        var scenes = Boot();
        Assert.Equal(new[] { "Heart" }, loads);
        Assert.Same(presets[0], scenes.currentScene);
        Assert.Equal(1, scenes.GetLevelIndex());
    }

    [Fact]
    public void After_the_last_level_the_list_starts_again_while_the_stage_number_counts_on()
    {
        var scenes = Boot(() =>
        {
            Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Owl");
            Preferences.SetInt(ScenesManager.SAVE_LEVEL_INDEX, 3);
        });
        Assert.Equal("Owl", loads[^1]);
        // Owl is last in the list, so the next level is Heart again, yet the stage goes from 3 to
        // 4.
        Win(scenes);
        Assert.Equal("Heart", loads[^1]);
        Assert.Equal(4, scenes.GetLevelIndex());
        Assert.Equal("Heart", Preferences.GetString(ScenesManager.SAVE_CURRENT_LEVEL, ""));
        Win(scenes);
        Assert.Equal("Fish", loads[^1]);
        Assert.Equal(5, scenes.GetLevelIndex());
    }

    [Fact]
    public void Trying_again_keeps_level_stage_and_progress_save_and_counts_a_failure_while_the_next_level_deletes_the_save()
    {
        var scenes = Boot();
        Win(scenes);
        Preferences.SetString(SaveManager.SAVE_NAME, "C:\nT:\nE:");
        // Gives the defeat something to clear: a changed balance and an upgrade above level 0.
        PlayerWallet.instance!.ModifyMoney(500f);
        speed.LevelUp();

        Lose(scenes);
        Assert.Equal(new[] { "Heart", "Fish", "Fish" }, loads);
        Assert.Equal("Fish", Preferences.GetString(ScenesManager.SAVE_CURRENT_LEVEL, ""));
        Assert.Equal(2, scenes.GetLevelIndex());
        Assert.Equal(1, Preferences.GetInt(ScenesManager.SAVE_LEVEL_ATTEMPT, 0));
        // A defeat drops the money and the upgrade level but keeps the saved board progress; only
        // moving on to the next level, below, removes that.
        Assert.True(Preferences.HasKey(SaveManager.SAVE_NAME));
        Assert.False(Preferences.HasKey(PlayerWallet.MONEY_SAVE_NAME));
        Assert.Equal(0, speed.GetLevel());

        Win(scenes);
        Assert.False(Preferences.HasKey(SaveManager.SAVE_NAME));
    }

    [Fact]
    public void The_attempt_number_at_completion_is_the_failures_so_far()
    {
        var scenes = Boot();
        Lose(scenes);
        Lose(scenes);
        Win(scenes);
        Win(scenes);
        var completes = Events.Where(e => e.Name == AnalyticsEvents.LEVEL_COMPLETE).ToList();
        // Two defeats precede the first win, and a win does not set the count back, so both
        // completions report 2 while their level goes from 1 to 2.
        Assert.Equal(new object?[] { 2, 2 }, completes.Select(e => e["attempt"]));
        Assert.Equal(new object?[] { 1, 2 }, completes.Select(e => e["level"]));
        var fails = Events.Where(e => e.Name == AnalyticsEvents.LEVEL_FAIL).ToList();
        Assert.Equal(2, fails.Count);
        Assert.All(fails, e => Assert.False(e.Has("attempt")));
        scenes.LevelStart();
        // Two wins have raised the stage from 1 to 3, and a start event reports the stage about to
        // be played.
        Assert.Equal(3, Events[^1]["level"]);
        Assert.Equal("Level", Events[^1]["mission_name"]);
    }

    [Fact]
    public void A_saved_level_that_is_no_longer_listed_falls_back_to_the_first_with_one_line()
    {
        using var capture = new LogCapture();
        // Dragon is not among the presets, so the saved name matches nothing and the first preset
        // is taken.
        var scenes = Boot(() => Preferences.SetString(ScenesManager.SAVE_CURRENT_LEVEL, "Dragon"));
        Assert.Equal(new[] { "Heart" }, loads);
        Assert.Same(presets[0], scenes.currentScene);
        Assert.Single(capture.Messages, m => m.Contains("Dragon"));
    }
}
