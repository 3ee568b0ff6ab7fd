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
}
