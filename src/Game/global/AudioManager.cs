using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Global;

/// <summary>Plays every sound of the game by key, as one-shots that may overlap.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    AudioPreset[] presets = [];
    readonly Dictionary<AudioKey, AudioPreset> audioPresets = new();
    readonly HashSet<AudioKey> reportedMissing = new();

    public AudioManager() { }

    /// <summary>For the authoring code that builds the global object.</summary>
    public void SetPresets(AudioPreset[] value) => presets = value;

    public IReadOnlyList<AudioPreset> Presets => presets;

    protected override void Created()
    {
        base.Created();
        audioPresets.Clear();
        var own = new AudioPreset[presets.Length];
        for (int i = 0; i < presets.Length; i++)
        {
            var preset = presets[i].Copy();
            own[i] = preset;
            audioPresets[preset.audioKey] = preset;
            preset.Setup(Owner);
        }
        presets = own;
    }

    /// <summary>True while the game is paused (window minimised or out of focus): nothing sounds.</summary>
    public static bool Paused => instance?.paused ?? false;

    [Engine.Core.RuntimeState] bool paused;

    protected override void ApplicationPaused(bool pause)
    {
        paused = pause;
        if (pause) foreach (var p in presets) p.Stop();
    }

    public void Play(AudioKey key)
    {
        if (Find(key) is { } preset) preset.Play();
    }

    public void Play(AudioKey key, int index)
    {
        if (Find(key) is not { } preset) return;
        if ((uint)index >= (uint)preset.clips.Length)
        {
            Log.Warning($"Sound {key} has no clip {index} (it has {preset.clips.Length}); nothing played.");
            return;
        }
        preset.Play(index);
    }

    public void Stop(AudioKey key) => Find(key)?.Stop();

    /// <summary>Runs every preset's validation (labels follow keys).</summary>
    public void Validate()
    {
        foreach (var p in presets) p.Validate();
    }

    AudioPreset? Find(AudioKey key)
    {
        if (audioPresets.TryGetValue(key, out var preset)) return preset;
        if (reportedMissing.Add(key)) Log.Warning($"Sound {key} has no preset in the audio manager; it stays silent.");
        return null;
    }
}
