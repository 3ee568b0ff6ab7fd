using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. Each one-shot gets a voice of its own, so quick plays overlap
/// instead of cutting each other off; destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float pitch = 1f;

    /// <summary>Plays <paramref name="clip"/> once at this source's volume and pitch.</summary>
    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    /// <summary>Plays once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        if (clip == null || !IsAlive) return;
        float v = Math.Clamp(volume * volumeScale, 0f, 1f);
        float p = float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
        AudioOutput.Backend.PlayOneShot(this, clip, v, p);
    }

    /// <summary>Plays <paramref name="clip"/> in an endless loop at this source's volume (replacing its running loop).</summary>
    public void PlayLoop(AudioClip? clip)
    {
        if (clip == null || !IsAlive) return;
        AudioOutput.Backend.PlayLoop(this, clip, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Sets <see cref="volume"/> and applies it to the sounds already playing.</summary>
    public void SetVolume(float value)
    {
        volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (IsAlive) AudioOutput.Backend.SetVolume(this, volume);
    }

    public void Stop()
    {
        if (IsAlive) AudioOutput.Backend.Stop(this);
    }

    protected internal override void Removed() => AudioOutput.Backend.Stop(this);
}
