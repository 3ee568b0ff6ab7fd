using MosaicCrew.Engine.Audio;

namespace MosaicCrew.Global;

/// <summary>
/// The background music, made at start-up like the sound effects: twelve seconds of a slow four-chord
/// pad, a soft bass and a music-box arpeggio that loop without a seam. Notes that ring past the end
/// wrap round to the start, so the loop point cannot be heard.
/// </summary>
public static class GameMusic
{
    public const int SampleRate = SoundSynth.SampleRate;
    const float BEAT = 0.75f;           // 80 beats a minute
    const int BEATS_PER_CHORD = 4;

    // C major seventh, A minor seventh, F major seventh, G with a sixth: MIDI note numbers, low to high.
    static readonly int[][] chords =
    [
        [48, 55, 59, 64],
        [45, 52, 55, 60],
        [41, 48, 52, 57],
        [43, 50, 52, 59],
    ];

    // The arpeggio's steps into each chord (an index into the chord, raised an octave or two), one per half beat.
    static readonly int[] pattern = [0, 2, 3, 1, 2, 3, 0, 2];

    /// <summary>
    /// Peak of the finished loop, set by measurement: at full music volume the loop's loudest moments stay
    /// about 6 dB under the softest frequent effect (the placing pop) and its average about 10 dB under it.
    /// </summary>
    public const float PEAK = 0.09f;

    public static float LoopSeconds => chords.Length * BEATS_PER_CHORD * BEAT;

    public static AudioClip CreateLoop()
    {
        var buffer = new float[(int)(LoopSeconds * SampleRate)];
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * BEATS_PER_CHORD * BEAT;
            float length = BEATS_PER_CHORD * BEAT;
            var chord = chords[c];
            // The pad: every chord tone twice, a hair apart, so it breathes; a slow swell, a slow release.
            for (int i = 1; i < chord.Length; i++)
            {
                float hz = Hz(chord[i]);
                Pad(buffer, hz * 0.998f, start, length, 0.11f);
                Pad(buffer, hz * 1.002f, start, length, 0.11f);
            }
            Pluck(buffer, Hz(chord[0] - 12), start, 0.42f, 1.6f, 0.25f);
            Pluck(buffer, Hz(chord[0] - 12), start + 2f * BEAT, 0.3f, 1.2f, 0.25f);
            for (int step = 0; step < pattern.Length; step++)
            {
                int note = chord[pattern[step]] + (step >= 4 ? 24 : 12);
                float accent = step % 4 == 0 ? 1f : 0.7f;
                Pluck(buffer, Hz(note), start + step * BEAT * 0.5f, 0.16f * accent, 0.7f, 1f);
            }
        }
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        float gain = max > 0f ? PEAK / max : 0f;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return new AudioClip("music loop", buffer, SampleRate);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A soft sine with a raised-cosine swell over its length plus a release of half a chord.</summary>
    static void Pad(float[] buffer, float hz, float start, float length, float amplitude)
    {
        float release = length * 0.5f;
        float total = length + release;
        int from = (int)(start * SampleRate), count = (int)(total * SampleRate);
        double step = 2.0 * Math.PI * hz / SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = t < length * 0.4f
                ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / (length * 0.4f))
                : t < length ? 1f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - length) / release);
            buffer[(from + i) % buffer.Length] += amplitude * env * (float)Math.Sin(step * i);
        }
    }

    /// <summary>A plucked tone: a quick rise, an exponential fade, a quieter octave partial for a music-box colour.</summary>
    static void Pluck(float[] buffer, float hz, float start, float amplitude, float decay, float brightness)
    {
        int from = (int)(start * SampleRate), count = (int)(decay * 5f * SampleRate);
        double step = 2.0 * Math.PI * hz / SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(t / 0.006f, 1f) * MathF.Exp(-t / decay);
            float wave = (float)Math.Sin(step * i) + brightness * 0.3f * (float)Math.Sin(2.0 * step * i) * MathF.Exp(-t / (decay * 0.3f));
            buffer[(from + i) % buffer.Length] += amplitude * env * wave;
        }
    }
}
