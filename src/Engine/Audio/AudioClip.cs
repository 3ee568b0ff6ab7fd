namespace MosaicCrew.Engine.Audio;

/// <summary>A sound held in memory: float PCM samples in -1..1, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    Task<AudioClip>? making;
    string name;
    float[] samples;
    int sampleRate, channels;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        if (channels <= 0 || samples.Length % channels != 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The sample count must be a whole number of frames.");
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    AudioClip(Task<AudioClip> making)
    {
        this.making = making;
        name = "";
        samples = [];
    }

    /// <summary>
    /// A clip still being made on another thread (sounds synthesised while the game starts): it can be handed
    /// out at once, and the first look at its samples, name or length waits until it is made.
    /// </summary>
    public static AudioClip Later(Task<AudioClip> making) => new(making);

    public string Name => Made().name;
    public float[] Samples => Made().samples;
    public int SampleRate => Made().sampleRate;
    public int Channels => Made().channels;
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A backend's own data for this clip (an uploaded sound), made on first play.</summary>
    public object? BackendHandle { get; set; }

    AudioClip Made()
    {
        var pending = Volatile.Read(ref making);
        if (pending == null) return this;
        var made = pending.GetAwaiter().GetResult();
        lock (pending)
        {
            if (making != null)
            {
                name = made.name;
                samples = made.samples;
                sampleRate = made.sampleRate;
                channels = made.channels;
                Volatile.Write(ref making, null);
            }
        }
        return this;
    }

    public override string ToString() => Name;
}
