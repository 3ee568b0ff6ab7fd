namespace MosaicCrew.Engine.Audio;

/// <summary>What a host plays sound through. Called on the main thread only.</summary>
public interface IAudioBackend
{
    /// <summary>A short name for logs ("silent", "recording", the device's name).</summary>
    string Name { get; }

    /// <summary>
    /// Plays <paramref name="clip"/> once from its start on a voice of its own, so earlier sounds of the
    /// same source go on. Volume is 0..1; pitch scales speed and frequency (1 is as recorded).
    /// </summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);

    /// <summary>Stops every sound that <paramref name="source"/> started.</summary>
    void Stop(AudioSource source);

    /// <summary>
    /// Plays <paramref name="clip"/> from its start over and over, without a gap at the seam, until the
    /// source stops; a source has at most one loop, so a second call replaces the first.
    /// </summary>
    void PlayLoop(AudioSource source, AudioClip clip, float volume);

    /// <summary>Changes the volume (0..1) of every sound of <paramref name="source"/> that is still playing.</summary>
    void SetVolume(AudioSource source, float volume);
}
