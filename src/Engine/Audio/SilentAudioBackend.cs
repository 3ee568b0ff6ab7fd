using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Audio;

/// <summary>Plays nothing: for a machine without a sound device. Says so once, when chosen.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public SilentAudioBackend(string reason = "no audio device")
    {
        Log.Info($"Audio: {reason}; the game runs without sound.");
    }

    public string Name => "silent";
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }
    public void Stop(AudioSource source) { }
    public void PlayLoop(AudioSource source, AudioClip clip, float volume) { }
    public void SetVolume(AudioSource source, float volume) { }
}
