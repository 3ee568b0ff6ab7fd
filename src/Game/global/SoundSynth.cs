using MosaicCrew.Engine.Audio;

namespace MosaicCrew.Global;

/// <summary>
/// A tiny additive synthesiser: sine partials with pitch sweeps and exponential decays, plus filtered
/// noise, mixed into a mono buffer and normalised to a peak. Its noise has a seed of its own, so making
/// the sounds never touches the game's random generator.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44100;

    readonly float[] buffer;
    uint noiseState;

    public SoundSynth(float seconds, uint seed)
    {
        buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => buffer.Length;

    /// <summary>
    /// Adds a sine that glides exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>
    /// over <paramref name="glide"/> seconds, with an attack of <paramref name="attack"/> seconds and a
    /// decay time constant <paramref name="decay"/>, starting at <paramref name="delay"/>.
    /// </summary>
    public SoundSynth Tone(float startHz, float endHz, float glide, float amplitude, float attack, float decay, float delay = 0f)
    {
        double phase = 0;
        int start = (int)(delay * SampleRate);
        for (int i = start; i < buffer.Length; i++)
        {
            float t = (i - start) / (float)SampleRate;
            float k = glide > 0f ? MathF.Min(t / glide, 1f) : 1f;
            float hz = startHz * MathF.Pow(endHz / startHz, k);
            phase += 2.0 * Math.PI * hz / SampleRate;
            buffer[i] += amplitude * Envelope(t, attack, decay) * (float)Math.Sin(phase);
        }
        return this;
    }

    /// <summary>A bell-like tone: a fundamental with the inharmonic partials of a small bell.</summary>
    public SoundSynth Bell(float hz, float amplitude, float decay, float delay = 0f)
    {
        Tone(hz, hz, 0f, amplitude, 0.002f, decay, delay);
        Tone(hz * 2.01f, hz * 2.01f, 0f, amplitude * 0.45f, 0.002f, decay * 0.55f, delay);
        Tone(hz * 2.76f, hz * 2.76f, 0f, amplitude * 0.25f, 0.001f, decay * 0.35f, delay);
        Tone(hz * 5.40f, hz * 5.40f, 0f, amplitude * 0.10f, 0.001f, decay * 0.2f, delay);
        return this;
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass whose cutoff glides from <paramref name="startHz"/> to
    /// <paramref name="endHz"/>: a thump's body, a click's edge.
    /// </summary>
    public SoundSynth Noise(float startHz, float endHz, float amplitude, float attack, float decay, float delay = 0f)
    {
        float low = 0f;
        int start = (int)(delay * SampleRate);
        float duration = (buffer.Length - start) / (float)SampleRate;
        for (int i = start; i < buffer.Length; i++)
        {
            float t = (i - start) / (float)SampleRate;
            float hz = startHz * MathF.Pow(endHz / startHz, MathF.Min(t / MathF.Max(duration, 1e-3f), 1f));
            float a = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
            low += a * (NextNoise() - low);
            buffer[i] += amplitude * Envelope(t, attack, decay) * low;
        }
        return this;
    }

    static float Envelope(float t, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(t / attack, 1f) : 1f;
        return rise * MathF.Exp(-t / decay);
    }

    float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// The finished clip: scaled to <paramref name="peak"/>, with a short fade at the end so that it never
    /// stops on a click.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        float gain = max > 0f ? peak / max : 0f;
        int fade = Math.Min(buffer.Length, SampleRate / 200);
        var samples = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float tail = buffer.Length - i <= fade ? (buffer.Length - i) / (float)fade : 1f;
            samples[i] = buffer[i] * gain * tail;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
