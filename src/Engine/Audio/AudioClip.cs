namespace MosaicCrew.Engine.Audio;

/// <summary>A sound held in memory: float PCM samples in -1..1, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        if (channels <= 0 || samples.Length % channels != 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The sample count must be a whole number of frames.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A backend's own data for this clip (an uploaded sound), made on first play.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
