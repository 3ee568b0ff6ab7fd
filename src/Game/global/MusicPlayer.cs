using MosaicCrew.Engine.Audio;
using MosaicCrew.Foundation;

namespace MosaicCrew.Global;

/// <summary>
/// Plays the music loop for the whole run at the player's music volume. The loop is made in the
/// background once the music is turned up and starts when it is ready; music and sound both fall silent
/// while the game is paused (the window minimised or out of focus).
/// </summary>
public sealed class MusicPlayer : Singleton<MusicPlayer>
{
    [Engine.Core.RuntimeState] AudioSource? source;
    [Engine.Core.RuntimeState] Task<AudioClip>? making;
    [Engine.Core.RuntimeState] AudioClip? clip;
    [Engine.Core.RuntimeState] bool paused;

    // The loop is the same for every run in the process: made once, on a worker thread.
    static Task<AudioClip>? shared;

    public AudioClip? Clip => clip;

    protected override void Created()
    {
        base.Created();
        // On a child of its own: the sound manager's object holds one source per sound key and no more.
        source = Engine.Core.SceneObject.Create("Music", Transform).AddComponent<AudioSource>();
        source.volume = 0f;
    }

    protected override void Frame()
    {
        if (clip != null) return;
        // Made once the music is to be heard: at the default volume of 0 the start-up never spends its
        // third of a second of synthesis on a loop nobody hears.
        if (making == null)
        {
            if (Volume() <= 0f) return;
            if (shared == null) Interlocked.CompareExchange(ref shared, Task.Run(GameMusic.CreateLoop), null);
            making = shared;
        }
        if (!making.IsCompleted) return;
        if (making.IsFaulted) { making = null; return; }
        clip = making.Result;
        making = null;
        source!.volume = Volume();
        source.PlayLoop(clip);
    }

    protected override void ApplicationPaused(bool pause)
    {
        paused = pause;
        ApplyVolume();
    }

    /// <summary>After a change of the music volume or the sound switch.</summary>
    public void ApplyVolume() => source?.SetVolume(Volume());

    float Volume()
    {
        var settings = SettingsManager.instance;
        if (paused || settings == null || !settings.Audio) return 0f;
        return settings.MusicVolume;
    }
}
