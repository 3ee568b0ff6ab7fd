using System.Numerics;
using MosaicCrew.Engine.Audio;

namespace MosaicCrew.Global;

/// <summary>
/// The game's sounds, made at start-up: the game ships no sound files. Each key has a few variants so
/// that repeated sounds do not tire the ear; the levels were set by ear, frequent sounds kept soft.
/// </summary>
public static class GameSounds
{
    /// <param name="inBackground">True at the game's start: the presets come at once and their clips are
    /// synthesised on worker threads; a clip played before it is made waits for it.</param>
    public static AudioPreset[] CreatePresets(bool inBackground = false) =>
    [
        new(AudioKey.UI_Button, Variants(3, Click, inBackground), 0.55f, 1f),
        new(AudioKey.Entity_Cannon_Launch, Variants(3, CannonThump, inBackground), 0.8f, new Vector2(0.94f, 1.06f)),
        new(AudioKey.Entity_Cannon_Land, Variants(2, SoftLanding, inBackground), 0.5f, new Vector2(0.95f, 1.05f)),
        new(AudioKey.Entity_Merge, Variants(3, MergeChime, inBackground), 0.6f, 1f),
        new(AudioKey.Entity_Cannon_Land_Impact, Variants(3, LandingImpact, inBackground), 0.7f, new Vector2(0.9f, 1.1f)),
        new(AudioKey.Puzzle_Place, Variants(3, PlacedPop, inBackground), 0.35f, new Vector2(0.92f, 1.1f)),
        new(AudioKey.Puzzle_Unlock, Variants(2, UnlockFanfare, inBackground), 0.65f, 1f),
    ];

    /// <summary>A padlock springing open: a metal clack, then a rising three-note bell run.</summary>
    public static AudioClip UnlockFanfare(int variant)
    {
        float root = 660f * (variant == 0 ? 1f : 1.122f);
        return new SoundSynth(0.8f, 41u + (uint)variant)
            .Noise(5200f, 1800f, 0.6f, 0.0005f, 0.03f)
            .Tone(1900f, 1400f, 0.02f, 0.35f, 0.001f, 0.03f)
            .Bell(root, 0.5f, 0.35f, 0.06f)
            .Bell(root * 1.26f, 0.5f, 0.35f, 0.16f)
            .Bell(root * 1.5f, 0.6f, 0.5f, 0.26f)
            .ToClip($"unlock {variant + 1}", 0.85f);
    }

    static AudioClip[] Variants(int count, Func<int, AudioClip> make, bool inBackground)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            int variant = i;
            clips[i] = inBackground ? AudioClip.Later(Task.Run(() => make(variant))) : make(i);
        }
        return clips;
    }

    /// <summary>A short wooden tick: a high blip over a breath of bright noise.</summary>
    public static AudioClip Click(int variant)
    {
        float hz = 1700f + 220f * variant;
        return new SoundSynth(0.06f, 11u + (uint)variant)
            .Tone(hz * 1.3f, hz, 0.008f, 1f, 0.0008f, 0.012f)
            .Tone(hz * 0.5f, hz * 0.5f, 0f, 0.35f, 0.0008f, 0.02f)
            .Noise(9000f, 3000f, 0.5f, 0.0003f, 0.004f)
            .ToClip($"click {variant + 1}", 0.8f);
    }

    /// <summary>A deep boom: a falling sub tone with a burst of dark noise.</summary>
    public static AudioClip CannonThump(int variant)
    {
        float hz = 130f + 18f * (variant - 1);
        return new SoundSynth(0.55f, 23u + (uint)variant)
            .Tone(hz, hz * 0.35f, 0.22f, 1f, 0.003f, 0.14f)
            .Tone(hz * 2f, hz * 0.8f, 0.12f, 0.3f, 0.002f, 0.05f)
            .Noise(2400f, 180f, 0.9f, 0.001f, 0.08f)
            .Noise(600f, 120f, 0.6f, 0.02f, 0.18f)
            .ToClip($"cannon {variant + 1}", 0.95f);
    }

    /// <summary>A soft scuff of feet meeting the ground.</summary>
    public static AudioClip SoftLanding(int variant) =>
        new SoundSynth(0.25f, 31u + (uint)variant)
            .Noise(1800f - 200f * variant, 300f, 1f, 0.004f, 0.05f)
            .Tone(110f, 70f, 0.08f, 0.4f, 0.003f, 0.05f)
            .ToClip($"landing {variant + 1}", 0.7f);

    /// <summary>A thud: a short low knock with a crunch of noise on top.</summary>
    public static AudioClip LandingImpact(int variant)
    {
        float hz = 95f + 12f * variant;
        return new SoundSynth(0.32f, 41u + (uint)variant)
            .Tone(hz * 1.6f, hz * 0.6f, 0.07f, 1f, 0.001f, 0.07f)
            .Noise(3500f, 250f, 0.8f, 0.0005f, 0.03f)
            .Noise(700f, 150f, 0.5f, 0.004f, 0.09f)
            .ToClip($"impact {variant + 1}", 0.95f);
    }

    // Three bright major chords, rolled upward like a small music box.
    static readonly float[][] chords =
    [
        [1046.50f, 1318.51f, 1567.98f, 2093.00f],   // C6 E6 G6 C7
        [1174.66f, 1479.98f, 1760.00f, 2349.32f],   // D6 F#6 A6 D7
        [1396.91f, 1760.00f, 2093.00f, 2793.83f],   // F6 A6 C7 F7
    ];

    /// <summary>A bright rolled chord of bells.</summary>
    public static AudioClip MergeChime(int variant)
    {
        var chord = chords[variant % chords.Length];
        var synth = new SoundSynth(0.9f, 53u + (uint)variant);
        for (int i = 0; i < chord.Length; i++) synth.Bell(chord[i], 1f - 0.12f * i, 0.32f, 0.055f * i);
        return synth.ToClip($"merge {variant + 1}", 0.85f);
    }

    /// <summary>A soft, rounded pop: a quick upward glide with a hint of air.</summary>
    public static AudioClip PlacedPop(int variant)
    {
        float hz = 420f + 70f * variant;
        return new SoundSynth(0.12f, 61u + (uint)variant)
            .Tone(hz, hz * 2.1f, 0.035f, 1f, 0.002f, 0.028f)
            .Tone(hz * 3f, hz * 4f, 0.02f, 0.15f, 0.001f, 0.012f)
            .Noise(5000f, 1500f, 0.12f, 0.0005f, 0.006f)
            .ToClip($"pop {variant + 1}", 0.8f);
    }
}
