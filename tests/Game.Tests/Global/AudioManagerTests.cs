/*
 * Covers playing sounds by key, from presets to recorded plays, and the synthesised sounds the
 * game ships with. `WithSounds` builds a fixture with two small presets, and each play is read
 * back from the recording backend in `f.Audio`. `Rng.Draws` is compared around calls that must not
 * use the random generator. The last two tests leave those presets and examine what
 * `GameSounds.CreatePresets` makes, at once and in the background.
 */
using System.Numerics;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Global;

public sealed class AudioManagerTests
{
    /// <summary>
    /// Silent clips of 4410 samples at 44100 Hz, so 0.1 s each. The tests tell them apart by
    /// reference and name.
    /// </summary>
    static readonly AudioClip a = new("a", new float[4410], 44100), b = new("b", new float[4410], 44100);

    /// <summary>
    /// The tests rely on this order: preset 0 has two clips and a pitch range, so a play has
    /// something to draw, while preset 1 has one clip and a fixed pitch.
    /// </summary>
    static ServicesFixture WithSounds() => new(sounds:
    [
        new AudioPreset(AudioKey.Puzzle_Place, [a, b], 0.4f, new Vector2(0.9f, 1.1f)),
        new AudioPreset(AudioKey.UI_Button, [a], 0.7f, 1.2f),
    ]);

    [Fact]
    public void Each_preset_gets_its_own_source_with_its_volume_and_pitch_in_order()
    {
        var f = WithSounds();
        var sources = f.AudioManager.Owner.GetComponents<AudioSource>();
        // The ranged preset's source reads 1 before its first play; the fixed pitch of the other
        // is already on its source.
        Assert.Equal([(0.4f, 1f), (0.7f, 1.2f)], sources.Select(s => (s.volume, s.pitch)));
        Assert.Same(sources[0], f.AudioManager.Presets[0].audioSource);
    }

    [Fact]
    public void With_sound_off_nothing_plays_no_random_number_is_drawn_and_the_pitch_stays()
    {
        var f = WithSounds();
        // Played with sound on first, so there is a drawn pitch that a silent play could wrongly
        // replace. This is also the one play expected below.
        f.AudioManager.Play(AudioKey.Puzzle_Place);
        float drawnPitch = f.AudioManager.Presets[0].audioSource!.pitch;
        f.Settings.Audio = false;
        long draws = Rng.Draws;

        f.AudioManager.Play(AudioKey.Puzzle_Place);
        f.AudioManager.Play(AudioKey.Puzzle_Place, 1);

        Assert.Equal(draws, Rng.Draws);
        Assert.Equal(drawnPitch, f.AudioManager.Presets[0].audioSource!.pitch);
        Assert.Single(f.Audio.Plays);

        f.Settings.Audio = true;                    // takes effect at the next play
        f.AudioManager.Play(AudioKey.Puzzle_Place, 1);
        // The second argument is a zero-based clip index, so 1 selects `b`.
        Assert.Same(b, f.Audio.Plays[^1].Clip);
    }

    [Fact]
    public void Random_pitch_stays_in_range_a_fixed_pitch_is_exact_and_one_clip_needs_no_choice()
    {
        var f = WithSounds();
        // Fifty plays miss one of the two clips with a chance of 2 in 2^50, so both can be
        // expected.
        for (int i = 0; i < 50; i++) f.AudioManager.Play(AudioKey.Puzzle_Place);
        Assert.All(f.Audio.Plays, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        Assert.Equal([a, b], f.Audio.Plays.Select(p => p.Clip).Distinct().OrderBy(c => c.Name));
        Assert.All(f.Audio.Plays, p => Assert.Equal(0.4f, p.Volume));

        long draws = Rng.Draws;
        f.AudioManager.Play(AudioKey.UI_Button);
        Assert.Equal(draws, Rng.Draws);
        Assert.Equal((a, 1.2f), (f.Audio.Plays[^1].Clip, f.Audio.Plays[^1].Pitch));
    }

    [Fact]
    public void Two_quick_plays_of_a_key_overlap_and_stop_silences_them()
    {
        var f = WithSounds();
        f.AudioManager.Play(AudioKey.UI_Button);
        // Two frames are about 0.03 s, while the 0.1 s clip at pitch 1.2 lasts about 0.083 s, so
        // the first play still sounds when the second starts.
        f.Host.Step(2);
        f.AudioManager.Play(AudioKey.UI_Button);
        var source = f.AudioManager.Presets[1].audioSource!;
        double now = f.Runtime.Clock.UnscaledTime;
        Assert.Equal(2, f.Audio.PlayingCount(source, now));

        f.AudioManager.Stop(AudioKey.UI_Button);
        // Asked for a moment after the stop, so the result doesn't depend on how the exact instant
        // of stopping is counted.
        Assert.Equal(0, f.Audio.PlayingCount(source, now + 0.001));
    }

    /// <summary>
    /// A key without a preset is logged on its first play only, though it is played twice.
    /// `UI_Button` has one clip, so index 3 is out of range and is reported, not thrown.
    /// </summary>
    [Fact]
    public void A_missing_key_or_clip_is_reported_once_and_plays_nothing()
    {
        var f = WithSounds();
        using var log = new LogCapture();
        f.AudioManager.Play(AudioKey.Entity_Merge);
        f.AudioManager.Play(AudioKey.Entity_Merge);
        f.AudioManager.Play(AudioKey.UI_Button, 3);
        Assert.Empty(f.Audio.Plays);
        Assert.Single(log.Messages, m => m.Contains("Entity_Merge"));
        Assert.Single(log.Messages, m => m.Contains("no clip 3"));
    }

    [Fact]
    public void The_game_makes_every_played_sound_with_variants_without_touching_the_random_generator()
    {
        long draws = Rng.Draws;
        var presets = GameSounds.CreatePresets();
        Assert.Equal(draws, Rng.Draws);

        AudioKey[] played = [AudioKey.UI_Button, AudioKey.Entity_Cannon_Launch, AudioKey.Entity_Merge, AudioKey.Entity_Cannon_Land_Impact, AudioKey.Puzzle_Place];
        // `Assert.Subset` takes the larger set first: every key in `played` must have a preset,
        // while presets for further keys are allowed.
        Assert.Subset(presets.Select(p => p.audioKey).ToHashSet(), played.ToHashSet());
        Assert.Equal(presets.Length, presets.Select(p => p.audioKey).Distinct().Count());
        foreach (var preset in presets)
        {
            Assert.InRange(preset.clips.Length, 2, 3);
            Assert.Equal(preset.audioKey.ToString(), preset.name);
            // The sum of the samples serves as a cheap fingerprint; two variants with equal sums
            // would count as the same sound.
            Assert.Equal(preset.clips.Length, preset.clips.Select(c => c.Samples.Sum()).Distinct().Count()); // the variants differ
            foreach (var clip in preset.clips)
            {
                float peak = clip.Samples.Max(MathF.Abs);
                // The lower bound keeps a sound from being too faint, the upper one keeps it
                // within full scale.
                Assert.InRange(peak, 0.5f, 1f);
                Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
                Assert.InRange(clip.Length, 0.04f, 1f);
                // A clip cut off far from zero makes the speaker jump, which is heard as a click.
                Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends on a click");
            }
        }
    }

    /// <summary>
    /// The name, rate and channel count must match as well as every sample, so callers can use
    /// either way of making the presets.
    /// </summary>
    [Fact]
    public void Sounds_made_in_the_background_are_the_sounds_made_at_once_also_when_played_early()
    {
        var now = GameSounds.CreatePresets();
        var later = GameSounds.CreatePresets(inBackground: true);
        Assert.Equal(now.Select(p => (p.audioKey, p.clips.Length)), later.Select(p => (p.audioKey, p.clips.Length)));
        for (int i = 0; i < now.Length; i++)
            for (int c = 0; c < now[i].clips.Length; c++)
            {
                var (want, got) = (now[i].clips[c], later[i].clips[c]);
                Assert.Equal((want.Name, want.SampleRate, want.Channels), (got.Name, got.SampleRate, got.Channels));
                Assert.Equal(want.Samples, got.Samples);
            }

        // Played straight away, most likely before its clip is made: the clip played is the whole sound.
        var world = new ServicesFixture(sounds: GameSounds.CreatePresets(inBackground: true));
        world.AudioManager.Play(AudioKey.Puzzle_Unlock, 1);
        var play = Assert.Single(world.Audio.Plays);
        // Index 1 is the second variant, and clip names count from 1.
        Assert.Equal("unlock 2", play.Clip.Name);
        Assert.Equal(now.Single(p => p.audioKey == AudioKey.Puzzle_Unlock).clips[1].Samples, play.Clip.Samples);
    }
}
