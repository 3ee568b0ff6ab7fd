using System.Numerics;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Global;

/// <summary>The clips of one sound key with their volume and a fixed or random pitch; plays through an audio source of its own.</summary>
public sealed class AudioPreset
{
    public string name = "";
    public AudioKey audioKey;
    public AudioClip[] clips = [];
    float volume = 1f;
    bool randomPitch;
    float pitch = 1f;
    Vector2 pitchRange;
    public AudioSource? audioSource;

    public AudioPreset() { }

    /// <summary>A preset played at one fixed pitch.</summary>
    public AudioPreset(AudioKey audioKey, AudioClip[] clips, float volume, float pitch = 1f)
    {
        this.audioKey = audioKey;
        name = audioKey.ToString();
        this.clips = clips;
        this.volume = volume;
        this.pitch = pitch;
    }

    /// <summary>A preset whose every play draws a pitch from <paramref name="pitchRange"/> (x low, y high, both included).</summary>
    public AudioPreset(AudioKey audioKey, AudioClip[] clips, float volume, Vector2 pitchRange) : this(audioKey, clips, volume)
    {
        randomPitch = true;
        this.pitchRange = pitchRange;
    }

    public float Volume => volume;
    public bool RandomPitch => randomPitch;
    public float Pitch => pitch;
    public Vector2 PitchRange => pitchRange;

    /// <summary>Gives the preset its own audio source on <paramref name="audioParent"/>.</summary>
    public void Setup(SceneObject audioParent)
    {
        audioSource = audioParent.AddComponent<AudioSource>();
        audioSource.pitch = pitch;
        audioSource.volume = volume;
    }

    /// <summary>One of the clips, chosen at random. With sound off nothing is chosen, so no random number is used.</summary>
    public void Play()
    {
        if (!SoundOn()) return;
        Play(RandomClip());
    }

    public void Play(int clipIndex) => Play(clips[clipIndex]);

    void Play(AudioClip? clip)
    {
        if (!SoundOn()) return;
        float p = randomPitch ? Rng.Range(pitchRange.X, pitchRange.Y) : pitch;
        audioSource!.pitch = p;
        audioSource.PlayOneShot(clip, SettingsManager.instance?.EffectsVolume ?? 1f);
    }

    public void Stop() => audioSource?.Stop();

    /// <summary>What the editor's validation does: the label follows the key.</summary>
    public void Validate() => name = audioKey.ToString();

    /// <summary>A copy for another manager, so two managers never share an audio source.</summary>
    internal AudioPreset Copy()
    {
        var copy = (AudioPreset)MemberwiseClone();
        copy.audioSource = null;
        return copy;
    }

    AudioClip? RandomClip() => clips.Length switch
    {
        0 => null,
        1 => clips[0],
        _ => clips[Rng.Range(0, clips.Length)],
    };

    static bool SoundOn() => (SettingsManager.instance?.Audio ?? true) && !AudioManager.Paused;
}
