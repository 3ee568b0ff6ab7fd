/*
 * Plays short generated clips through an audio source and checks what reaches the backend: a
 * recording one that keeps volume, pitch, start and stop for each play, or a silent one that only
 * logs. No sound device is involved. A backend must be in place before the first play, and time
 * moves only when the host or runtime is stepped.
 */
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Hosting;

namespace MosaicCrew.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times the rate of 1000, so Clip(0.1f) holds 100 samples.
    /// </summary>
    static AudioClip Clip(float seconds) => new("tone", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Quick_one_shots_overlap_and_stop_ends_them_all()
    {
        var runtime = new Runtime();
        var host = new HeadlessHost(runtime);
        var recorder = Assert.IsType<RecordingAudioBackend>(AudioOutput.Backend); // the headless default
        var source = SceneObject.Create("speaker").AddComponent<AudioSource>();
        source.volume = 0.5f;
        source.pitch = 2f;
        var clip = Clip(1f);

        source.PlayOneShot(clip);
        // Separates the two start times while the first shot, 0.5 s long at pitch 2, is still
        // sounding.
        host.Step(6);
        source.pitch = 1f;
        source.PlayOneShot(clip, 0.5f);

        Assert.Equal(2, recorder.Plays.Count);
        Assert.Equal((0.5f, 2f), (recorder.Plays[0].Volume, recorder.Plays[0].Pitch));
        // The shot's scale multiplies the source's volume: 0.5 x 0.5 = 0.25. The first play keeps
        // pitch 2 although the source's pitch has changed since.
        Assert.Equal((0.25f, 1f), (recorder.Plays[1].Volume, recorder.Plays[1].Pitch));
        double now = runtime.Clock.UnscaledTime;
        Assert.Equal(2, recorder.PlayingCount(source, now));
        // At 0.6 s the first shot has been over for 0.1 s, while the second started later and
        // lasts a full second.
        Assert.Equal(1, recorder.PlayingCount(source, recorder.Plays[0].StartTime + 0.6)); // pitch 2 halves the length

        source.Stop();
        Assert.Equal(0, recorder.PlayingCount(source, now + 0.01));
    }

    [Fact]
    public void A_destroyed_source_goes_quiet_and_volume_is_kept_within_range()
    {
        var runtime = new Runtime();
        var recorder = new RecordingAudioBackend(() => 0.0);
        AudioOutput.Use(runtime, recorder);
        var speaker = SceneObject.Create("speaker");
        var source = speaker.AddComponent<AudioSource>();
        source.volume = 3f;
        source.PlayOneShot(Clip(5f));
        // A null clip must neither throw nor be recorded, or Assert.Single below would fail.
        source.PlayOneShot(null);
        Assert.Equal(1f, Assert.Single(recorder.Plays).Volume);

        speaker.Destroy();
        // The stop is checked only after a step has let the destruction take effect.
        runtime.Step(1f / 60f);
        Assert.NotNull(recorder.Plays[0].StoppedAt);
    }

    [Fact]
    public void The_silent_backend_says_once_why_there_is_no_sound()
    {
        using var log = new LogCapture();
        var silent = new SilentAudioBackend();
        var runtime = new Runtime();
        AudioOutput.Use(runtime, silent);
        var source = SceneObject.Create("speaker").AddComponent<AudioSource>();
        source.PlayOneShot(Clip(0.1f));
        source.PlayOneShot(Clip(0.1f));
        // Two shots were played, so a message logged per play would show up here as two lines.
        Assert.Single(log.Lines, l => l.Message.StartsWith("Audio:", StringComparison.Ordinal));
    }
}
