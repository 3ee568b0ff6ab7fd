/*
 * Exercises the local versions of the platform services: analytics, start-up calls, haptics,
 * attribution sessions and the installation into a host. Services with a profile folder are
 * checked by reading the files they leave there, the others through their counters, events and the
 * journal, which lists calls in the order they were made. Temporary folders are removed when a
 * test ends.
 */
using System.Text.Json;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Services;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Engine.Tests.Storage;

namespace MosaicCrew.Engine.Tests.Services;

public sealed class LocalServicesTests
{
    [Fact]
    public void Analytics_keeps_events_and_appends_one_json_line_each_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var services = PlatformServices.Local(UserFolders.InProfile(folder.Path));
        services.Analytics.Report("game_start");
        services.Analytics.Report("level_complete", new("level", 3), new("attempt", 2), new("mission_type", "Level"), new("ratio", 0.5f));

        Assert.Equal(["game_start", "level_complete"], services.Analytics.Events.Select(e => e.Name));
        Assert.Equal(2, services.Analytics.Events[1]["attempt"]);
        var lines = File.ReadAllLines(Path.Combine(folder.Path, LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        // One line is parsed on its own, so each line has to be a complete JSON document. The
        // ratio 0.5 is exact in binary and can be compared as a double without tolerance.
        using var doc = JsonDocument.Parse(lines[1]);
        Assert.Equal("level_complete", doc.RootElement.GetProperty("event").GetString());
        var p = doc.RootElement.GetProperty("parameters");
        Assert.Equal(3, p.GetProperty("level").GetInt32());
        Assert.Equal("Level", p.GetProperty("mission_type").GetString());
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());

        // The same installation keeps its id.
        Assert.Equal(services.DeviceId, PlatformServices.Local(UserFolders.InProfile(folder.Path)).DeviceId);
    }

    [Fact]
    public void Start_up_calls_are_recorded_in_order_and_secrets_never_reach_the_log()
    {
        const string key = "K3yThatMustNotAppearAnywhere0123456789";
        const string token = "tok3nsecret1";
        // Capturing starts before the services are made, so messages from their creation are
        // searched too.
        using var log = new LogCapture();
        var services = PlatformServices.InMemory();
        services.Social.Initialize();
        services.Advertising.SetSdkKey(key);
        services.Advertising.Initialize();
        services.Attribution.Start(new AttributionConfig(token, AttributionEnvironment.Production, true) { SendInBackground = true });

        // Advertising appears twice because setting the key and initializing are journalled as
        // separate calls.
        Assert.Equal(["Social", "Advertising", "Advertising", "Attribution"], services.Journal.Calls.Select(c => c.Service));
        Assert.True(services.Advertising.IsInitialized && services.Attribution.IsStarted && services.Social.IsInitialized);
        Assert.Equal(key.Length, ((LocalAdvertising)services.Advertising).SdkKeyLength);
        Assert.All(log.Messages, m => Assert.DoesNotContain(key, m));
        Assert.All(log.Messages, m => Assert.DoesNotContain(token, m));
        // Finding this message also shows that the log was being captured; the two checks above
        // would pass on an empty list.
        Assert.Contains(log.Messages, m => m.Contains($"set, {key.Length} characters"));
    }

    [Fact]
    public void Haptic_pulses_are_counted_and_announced_and_the_attribution_session_follows_pauses()
    {
        var runtime = new Runtime();
        // Taken once the runtime exists. The exact counts below need services that have had no
        // earlier calls.
        var services = PlatformServices.Current;
        var haptics = (LocalHaptics)services.Haptics;
        var heard = new List<HapticPreset>();
        haptics.Pulsed += heard.Add;
        haptics.Play(HapticPreset.LightImpact);
        haptics.Play(HapticPreset.LightImpact);
        Assert.Equal(2, haptics.Count(HapticPreset.LightImpact));
        Assert.Equal([HapticPreset.LightImpact, HapticPreset.LightImpact], heard);

        services.Attribution.Start(new AttributionConfig("", AttributionEnvironment.Production, true));
        SceneObject.Create("Attribution").AddComponent<AttributionSession>();
        runtime.SetPaused(true);
        runtime.SetPaused(false);
        // Skip(1) passes over the entry for Start. The haptic pulses leave no entries, or the list
        // would be longer.
        Assert.Equal(["session paused", "session resumed"], services.Journal.Calls.Skip(1).Select(c => c.Operation));
    }

    [Fact]
    public void A_host_install_puts_preferences_and_analytics_in_the_profile_and_quitting_saves()
    {
        using var folder = new TempFolder();
        var runtime = new Runtime();
        var folders = HostServices.Install(runtime, folder.Path);
        Assert.True(folders.IsProfile);
        Preferences.SetFloat("PLAYER_COIN", 37.65f);
        PlatformServices.Current.Analytics.Report("game_start");
        // Nothing calls Save here, so the coin value can reach the file only through quitting. It
        // is read back below by a separate store, from disk.
        runtime.Quit();

        Assert.Equal(37.65f, PreferencesStore.Open(Path.Combine(folder.Path, PreferencesStore.FileName)).GetFloat("PLAYER_COIN"));
        Assert.True(File.Exists(Path.Combine(folder.Path, LocalAnalytics.FileName)));
    }
}
