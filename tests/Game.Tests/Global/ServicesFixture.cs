/*
 * Sets up what the service tests share: a runtime, a scene, a headless host to step frames, and
 * the managers. The order matters: the runtime and scene come first, then settings and vibration
 * on `Global`, and audio last on an object of its own.
 */
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Services;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Global;

/// <summary>A fresh runtime with a loaded scene and the global service managers on one object.</summary>
public sealed class ServicesFixture
{
    public ServicesFixture(GameSettings? settings = null, AudioPreset[]? sounds = null)
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Runtime.Scenes.Register("Test", _ => { });
        Runtime.Scenes.LoadNow("Test");
        Host = new HeadlessHost(Runtime);
        Audio = (RecordingAudioBackend)AudioOutput.Backend;
        Global = SceneObject.Create("Global");
        Game = Global.AddComponent<GameManager>();
        // Without settings the manager keeps its own value.
        if (settings != null) Game.gameSettings = settings;
        Settings = Global.AddComponent<SettingsManager>();
        Vibration = Global.AddComponent<VibrationManager>();
        // The presets are set on a template, so they are in place before the live copy starts up.
        var audio = SceneObject.CreateTemplate("audio template").AddComponent<AudioManager>();
        audio.SetPresets(sounds ?? []);
        AudioManager = SceneObject.Instantiate(audio.Owner, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null).GetComponent<AudioManager>()!;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public RecordingAudioBackend Audio { get; }
    public SceneObject Global { get; }
    public GameManager Game { get; }
    public SettingsManager Settings { get; }
    public VibrationManager Vibration { get; }
    public AudioManager AudioManager { get; }
    /// <summary>
    /// Looked up on each access, as is `Haptics`, so both follow the current services; `Audio` is
    /// fixed when the fixture is built.
    /// </summary>
    public PlatformServices Services => PlatformServices.Current;
    public LocalHaptics Haptics => (LocalHaptics)PlatformServices.Current.Haptics;
}
