/*
 * Checks what happens as the game starts, how the sound and haptics switches are stored, and how
 * vibration is limited. Building a `ServicesFixture` already runs the start-up, so its calls are
 * read from the services' journal afterwards. The vibration tests ask for pulses and advance time
 * through the host, then count what `LocalHaptics` received.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Services;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Global;

public sealed class StartUpSettingsAndVibrationTests
{
    [Fact]
    public void Start_up_sets_60_fps_and_calls_the_services_once_in_order_without_showing_secrets()
    {
        // Opened before the fixture, because the messages checked below are written while the
        // fixture is being built.
        using var log = new LogCapture();
        var f = new ServicesFixture();
        // A repeated start-up would show in the journal, whose whole list is compared below. This
        // newer manager does become `instance`, as the last line checks.
        var second = SceneObject.Create("another").AddComponent<GameManager>(); // never starts them again

        Assert.Equal(60, GameTime.targetFrameRate);
        Assert.Equal(
            [
                "Social initialize", "Advertising set SDK key", "Advertising set user id", "Advertising verbose logging",
                "Advertising initialize", "Attribution start", "Analytics game_start", "Haptics initialize", // the last from the vibration manager
            ],
            f.Services.Journal.Calls.Select(c => $"{c.Service} {c.Operation}"));
        Assert.Single(f.Services.Analytics.Events);
        var attribution = ((LocalAttribution)f.Services.Attribution).Config!;
        Assert.Equal((AttributionEnvironment.Production, AttributionLogLevel.Info, true, true),
            (attribution.Environment, attribution.LogLevel, attribution.AllowSuppressLogLevel, attribution.SendInBackground));
        // The attribution object is in the persistent scene, so loading another level doesn't
        // remove it.
        var anchor = f.Runtime.Scenes.PersistentScene.FindRoot(GameManager.ATTRIBUTION_OBJECT_NAME);
        Assert.NotNull(anchor?.GetComponent<AttributionSession>());

        // A plain build carries no keys; whatever a build carries is only ever described.
        Assert.Equal("", BuildSettings.Get("AD_SDK_KEY"));
        // The log says whether a key is set and doesn't print its value.
        Assert.Contains(log.Messages, m => m.Contains("set SDK key (not set)"));
        Assert.Contains(log.Messages, m => m.Contains("token not set"));
        Assert.Same(second, GameManager.instance);
    }

    /// <summary>
    /// The stored number is compared with 1 exactly, so 2 and -1 mean off, not on as any non-zero
    /// number would. The null row writes nothing and tests the default.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_setting_is_on_only_when_absent_or_stored_as_1(int? stored, bool on)
    {
        var f = new ServicesFixture();
        if (stored is int v)
        {
            Preferences.SetInt(SettingsManager.SAVE_AUDIO, v);
            Preferences.SetInt(SettingsManager.SAVE_HAPTICS, v);
        }
        Assert.Equal((on, on), (f.Settings.Audio, f.Settings.Haptics));
    }

    [Fact]
    public void Writing_a_setting_stores_1_or_0_and_a_full_wipe_turns_it_back_on()
    {
        var f = new ServicesFixture();
        f.Settings.Audio = false;
        f.Settings.Haptics = true;
        // The -1 fallback tells a stored 0 from a key that was never written.
        Assert.Equal((0, 1), (Preferences.GetInt(SettingsManager.SAVE_AUDIO, -1), Preferences.GetInt(SettingsManager.SAVE_HAPTICS, -1)));
        Assert.False(f.Settings.Audio);
        Preferences.DeleteAll();
        // Read through the same settings object after the wipe, so the earlier value must not be
        // cached there.
        Assert.True(f.Settings.Audio);
    }

    /// <summary>
    /// The second request, 0.5 s after the first, is dropped and not saved for later: only the
    /// request at 1.6 s adds a pulse.
    /// </summary>
    [Fact]
    public void Vibration_pulses_at_most_once_per_cooldown()
    {
        var f = new ServicesFixture();
        f.Vibration.Vibrate();
        f.Host.Run(0.5f);
        f.Vibration.Vibrate();
        Assert.Equal(1, f.Haptics.Count(HapticPreset.LightImpact));
        Assert.False(f.Vibration.VibrationAvailable);

        f.Host.Run(1.1f);                          // 1.6 s after the first pulse
        f.Vibration.Vibrate();
        Assert.Equal(2, f.Haptics.Count(HapticPreset.LightImpact));
        // The total equals the count of light impacts, so no other kind of pulse was sent.
        Assert.Equal(2, f.Haptics.PulseCount);
    }

    [Fact]
    public void Pulses_asked_for_every_frame_make_no_garbage_once_the_first_has_played()
    {
        var f = new ServicesFixture();
        f.Vibration.Vibrate();
        // Two seconds let the first cooldown run out, so whatever is set up on first use is
        // already paid for before the measuring starts.
        f.Host.Run(2f);
        int pulses = f.Haptics.PulseCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { f.Vibration.Vibrate(); f.Host.Step(1); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 600 frames are 10 s. Requiring six pulses shows that cooldowns really ended and
        // restarted in that time; a run that never pulsed would prove nothing about memory.
        Assert.True(f.Haptics.PulseCount - pulses >= 6, $"{f.Haptics.PulseCount - pulses} pulses in 10 s");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void With_haptics_off_vibrate_neither_pulses_nor_starts_a_cooldown_and_switching_off_keeps_a_running_one()
    {
        var f = new ServicesFixture();
        f.Settings.Haptics = false;
        f.Vibration.Vibrate();
        Assert.Equal(0, f.Haptics.PulseCount);
        // The setting is checked before the cooldown begins, so a request made while haptics are
        // off doesn't delay the first one after they are switched on.
        Assert.True(f.Vibration.VibrationAvailable);

        f.Settings.Haptics = true;
        f.Vibration.Vibrate();
        f.Settings.Haptics = false;
        // Switching off neither cancels the cooldown nor freezes it: it is still running here and
        // has ended 1.6 s later.
        Assert.False(f.Vibration.VibrationAvailable);
        f.Host.Run(1.6f);
        Assert.True(f.Vibration.VibrationAvailable);
        Assert.Equal(1, f.Haptics.PulseCount);
    }
}
