namespace MosaicCrew.Engine.Audio;

/// <summary>One play as the recording backend saw it.</summary>
public sealed class AudioPlay
{
    internal AudioPlay(AudioSource source, AudioClip clip, float volume, float pitch, double startTime, bool looping = false)
    {
        Looping = looping;
        Source = source;
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        StartTime = startTime;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    /// <summary>The volume now: a change while it plays updates it.</summary>
    public float Volume { get; internal set; }

    /// <summary>A loop plays until it is stopped.</summary>
    public bool Looping { get; }
    public float Pitch { get; }

    /// <summary>Unscaled run time of the play, in seconds.</summary>
    public double StartTime { get; }

    /// <summary>When it was cut short by Stop, else null.</summary>
    public double? StoppedAt { get; internal set; }

    /// <summary>When it ends by itself: a higher pitch plays faster.</summary>
    public double EndTime => Looping ? double.PositiveInfinity : StartTime + Clip.Length / Math.Max(Pitch, 1e-6f);

    public bool IsPlayingAt(double time) => time >= StartTime && time < EndTime && (StoppedAt == null || time < StoppedAt);
}

/// <summary>
/// Records every play instead of sounding it: headless runs use it, and tests read what would have been
/// heard, with overlaps and stops. Keeps the newest <see cref="Capacity"/> plays.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly List<AudioPlay> plays = new();
    readonly Func<double> clock;

    /// <param name="clock">Seconds of run time; by default the current runtime's unscaled time.</param>
    public RecordingAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? DefaultClock;
    }

    static double DefaultClock() => Core.Runtime.HasCurrent ? Core.Runtime.Current.Clock.UnscaledTime : 0.0;

    public string Name => "recording";
    public int Capacity { get; set; } = 4096;
    public IReadOnlyList<AudioPlay> Plays => plays;

    /// <summary>Every play since the start, including those no longer kept.</summary>
    public long TotalPlays { get; private set; }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        Record(new AudioPlay(source, clip, volume, pitch, clock()));
    }

    public void PlayLoop(AudioSource source, AudioClip clip, float volume)
    {
        Stop(source, loopsOnly: true);
        Record(new AudioPlay(source, clip, volume, 1f, clock(), looping: true));
    }

    void Record(AudioPlay play)
    {
        if (plays.Count >= Capacity) plays.RemoveRange(0, Math.Max(1, Capacity / 4));
        plays.Add(play);
        TotalPlays++;
    }

    public void SetVolume(AudioSource source, float volume)
    {
        double now = clock();
        foreach (var p in plays)
            if (p.Source == source && p.IsPlayingAt(now)) p.Volume = volume;
    }

    public void Stop(AudioSource source) => Stop(source, loopsOnly: false);

    void Stop(AudioSource source, bool loopsOnly)
    {
        double now = clock();
        foreach (var p in plays)
        {
            if (p.Source == source && p.StoppedAt == null && p.IsPlayingAt(now) && (p.Looping || !loopsOnly)) p.StoppedAt = now;
        }
    }

    /// <summary>Sounds of <paramref name="source"/> still audible at <paramref name="time"/>.</summary>
    public int PlayingCount(AudioSource source, double time)
    {
        int n = 0;
        foreach (var p in plays) if (p.Source == source && p.IsPlayingAt(time)) n++;
        return n;
    }

    public void Clear() => plays.Clear();
}
