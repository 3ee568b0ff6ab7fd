/*
 * Checks how player settings are stored, limited to valid values, applied and reset. Values pass
 * from `SettingsManager` to `Preferences`, and from there to the music player, the effects and the
 * text on screen. Simple cases use a fresh `ServicesFixture`; level changes and the full reset
 * need the larger `FlowWorld`. Music is made in the background, so the tests that need it step
 * frames until its clip appears or a deadline passes.
 */
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Global;

public sealed class PlayerSettingsTests
{
    /// <summary>
    /// The order is music volume, effects volume, colour marks, calm motion, text size in percent
    /// and smooth edges. Music starts at 0, so it must be turned up before it is heard.
    /// </summary>
    [Fact]
    public void A_new_player_gets_the_game_as_it_always_was()
    {
        var f = new ServicesFixture();
        Assert.Equal((0f, 1f, false, false, 100, true), (f.Settings.MusicVolume, f.Settings.EffectsVolume, f.Settings.ColourMarks, f.Settings.CalmMotion, f.Settings.TextSize, f.Settings.SmoothEdges));
    }

    [Fact]
    public void Every_setting_survives_a_restart_under_its_own_key()
    {
        // A new folder for each run keeps an earlier file from supplying the values that are
        // expected here.
        var path = Path.Combine(Path.GetTempPath(), "mosaic-settings-" + Guid.NewGuid().ToString("N"), PreferencesStore.FileName);
        try
        {
            var f = new ServicesFixture();
            // Attached before the writes, so they go to this file.
            Preferences.Attach(f.Runtime, PreferencesStore.Open(path));
            f.Settings.MusicVolume = 0.35f;
            f.Settings.EffectsVolume = 0.6f;
            f.Settings.ColourMarks = true;
            f.Settings.CalmMotion = true;
            f.Settings.TextSize = 150;
            f.Settings.SmoothEdges = false;
            f.Runtime.SetPaused(true); // the store writes at once on a pause

            // A second runtime reading the same file stands for the restart: nothing can come from
            // the first one's memory.
            var again = new ServicesFixture();
            Preferences.Attach(again.Runtime, PreferencesStore.Open(path));
            Assert.Equal((0.35f, 0.6f, true, true, 150, false), (again.Settings.MusicVolume, again.Settings.EffectsVolume, again.Settings.ColourMarks, again.Settings.CalmMotion, again.Settings.TextSize, again.Settings.SmoothEdges));
            var keys = new[] { SettingsManager.SAVE_MUSIC_VOLUME, SettingsManager.SAVE_EFFECTS_VOLUME, SettingsManager.SAVE_COLOUR_MARKS, SettingsManager.SAVE_CALM_MOTION, SettingsManager.SAVE_TEXT_SIZE, SettingsManager.SAVE_SMOOTH_EDGES, SettingsManager.SAVE_AUDIO, SettingsManager.SAVE_HAPTICS };
            // Two settings sharing a key would overwrite each other, which the round trip above
            // could miss if their values happened to agree.
            Assert.Equal(keys.Length, keys.Distinct().Count());
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, so a failed
            // clean-up is ignored.
            try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The value is written straight to `Preferences`, past the setter, so the limit has to be
    /// applied on reading. 130 is 5 away from 125 and 20 from 150, so it reads 125; values beyond
    /// either end read as the end.
    /// </summary>
    [Theory]
    [InlineData(130, 125)]
    [InlineData(999, 150)]
    [InlineData(0, 100)]
    [InlineData(-40, 100)]
    public void A_hand_edited_text_size_reads_as_the_nearest_size_on_offer(int stored, int read)
    {
        var f = new ServicesFixture();
        Preferences.SetInt(SettingsManager.SAVE_TEXT_SIZE, stored);
        Assert.Equal(read, f.Settings.TextSize);
    }

    /// <summary>
    /// NaN needs its own rule: it compares false with both limits, so an ordinary clamp would let
    /// it through. It reads as 0, silence.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_hand_edited_volume_reads_inside_0_to_1(float stored, float read)
    {
        var f = new ServicesFixture();
        Preferences.SetFloat(SettingsManager.SAVE_MUSIC_VOLUME, stored);
        Preferences.SetFloat(SettingsManager.SAVE_EFFECTS_VOLUME, stored);
        Assert.Equal((read, read), (f.Settings.MusicVolume, f.Settings.EffectsVolume));
    }

    [Fact]
    public void The_music_loops_at_its_volume_and_both_music_and_effects_fall_silent_while_the_game_is_away()
    {
        var f = new ServicesFixture(sounds: [new AudioPreset(AudioKey.UI_Button, [new AudioClip("tick", new float[441], 44100)], 0.5f)]);
        f.Settings.MusicVolume = 0.4f;
        f.Settings.EffectsVolume = 0.5f;
        var music = f.Global.AddComponent<MusicPlayer>();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Frames must keep running for the player to pick up the finished clip, and the sleep
        // leaves time for the work in the background. If the deadline passes, the next assertion
        // fails instead of the test hanging.
        while (music.Clip == null && DateTime.UtcNow < deadline) { f.Host.Step(); Thread.Sleep(5); }
        var loop = Assert.Single(f.Audio.Plays, p => p.Looping);
        Assert.Equal(0.4f, loop.Volume);
        Assert.Equal(GameMusic.LoopSeconds, loop.Clip.Length, 2);

        f.Settings.MusicVolume = 0.8f;
        // Applied by hand so the new volume can be checked without stepping a frame. `loop` is the
        // play already recorded, and its volume changes in place; no second loop is started.
        music.ApplyVolume();
        Assert.Equal(0.8f, loop.Volume);

        f.AudioManager.Play(AudioKey.UI_Button);
        Assert.Equal(0.25f, f.Audio.Plays[^1].Volume, 4); // the preset's 0.5 times the effects' 0.5

        f.Runtime.SetPaused(true);
        // The loop is muted while paused, not ended, so it can return at 0.8 below. Effects
        // differ: a play asked for during the pause is dropped and not recorded.
        Assert.Equal(0f, loop.Volume);
        int plays = f.Audio.Plays.Count;
        f.AudioManager.Play(AudioKey.UI_Button);
        Assert.Equal(plays, f.Audio.Plays.Count);

        f.Runtime.SetPaused(false);
        Assert.Equal(0.8f, loop.Volume);
        f.Settings.Audio = false; // the sound switch silences the music as well
        music.ApplyVolume();
        Assert.Equal(0f, loop.Volume);
        Assert.True(loop.IsPlayingAt(1e6), "the loop never ends by itself");
    }

    [Fact]
    public void The_music_is_made_only_once_it_is_turned_up_and_then_plays_at_that_volume()
    {
        var f = new ServicesFixture();
        var music = f.Global.AddComponent<MusicPlayer>();
        // The sleeps give work wrongly started in the background time to finish and show itself.
        for (int i = 0; i < 30; i++) { f.Host.Step(); Thread.Sleep(2); }
        Assert.Null(music.Clip); // the default volume is 0: nothing made, nothing playing
        Assert.DoesNotContain(f.Audio.Plays, p => p.Looping);

        f.Settings.MusicVolume = 0.3f;
        music.ApplyVolume();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (music.Clip == null && DateTime.UtcNow < deadline) { f.Host.Step(); Thread.Sleep(5); }
        var loop = Assert.Single(f.Audio.Plays, p => p.Looping);
        Assert.Equal(0.3f, loop.Volume);
    }

    [Fact]
    public void A_level_that_is_left_lets_go_of_the_settings_so_listeners_do_not_pile_up_level_after_level()
    {
        using var w = new Flow.FlowWorld(levels: 2);
        w.Step(3);
        // Reads a private field by its name, so renaming `listeners` in `SettingsManager` breaks
        // this test at run time, not when compiling.
        var listeners = (System.Collections.ICollection)typeof(SettingsManager)
            .GetField("listeners", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(SettingsManager.instance)!;
        var counts = new List<int> { listeners.Count };
        for (int i = 0; i < 4; i++)
        {
            w.Scenes.LevelComplete();
            w.Scenes.NextScene();
            w.Step(3);
            counts.Add(listeners.Count);
        }
        // Level after level the same number listens (the first stage has its tap hint on top), never more.
        Assert.True(counts[0] > 0);
        // The first count is left out because of the extra listener on the first stage. From then
        // on the counts must be equal: one forgotten removal per level would show as, say, 5, 6,
        // 7, 8.
        Assert.All(counts.Skip(1), c => Assert.Equal(counts[1], c));
        Assert.True(counts[1] <= counts[0], string.Join(", ", counts));
    }

    [Fact]
    public void Resetting_all_saves_brings_every_setting_back_and_the_interface_with_it()
    {
        using var w = new Flow.FlowWorld();
        var settings = SettingsManager.instance!;
        var drawer = w.Runtime.FindAll<MosaicCrew.UI.SettingsDrawer>().Single();
        // The drawer is opened first, so the caption is measured as the player would see it.
        drawer.Toggle();
        var caption = drawer.pages[0].Transform.Children[0].Find("Caption")!.Owner.GetComponent<Engine.UI.TextLabel>()!;
        float normal = caption.fontSize;
        settings.TextSize = 150;
        settings.ColourMarks = true;
        settings.MusicVolume = 0.5f;
        // 150 percent gives 1.5 times the normal size. No frame is stepped in between, so the
        // label has to follow the setting at once.
        Assert.Equal(normal * 1.5f, caption.fontSize, 3);

        w.Runtime.FindAll<MosaicCrew.UI.UIButtonSaveReset>().Single().OnClick();
        Assert.Equal((100, false, 0f), (settings.TextSize, settings.ColourMarks, settings.MusicVolume));
        // The caption must shrink back too: wiping the stored values has to reach the listeners,
        // not only later reads.
        Assert.Equal(normal, caption.fontSize, 3);
    }
}
