using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Global;

namespace MosaicCrew.Level;

/// <summary>
/// A bought colour's moment: its padlock springs up, spins and flies off as it shrinks, a burst of sparks
/// in the colour's own hue bursts where it hung, the pile gives a hop, and the unlock fanfare plays.
/// The plain unlock (at level start, on restore) keeps the quiet shrink of the group's own look.
/// </summary>
public static class UnlockShow
{
    /// <summary>Upward speed given to the pile's pieces: a hop of about a third of a unit.</summary>
    public const float PILE_HOP_SPEED = 2.6f;

    const float FlyTime = 0.75f;

    public static void Play(LevelPuzzleParent group)
    {
        // Calm motion: the group's own unlock (its padlock fading away, its colour fading in) is the whole show.
        if (SettingsManager.Calm)
        {
            AudioManager.instance?.Play(AudioKey.Puzzle_Unlock);
            return;
        }
        var settings = group.currentPuzzles.Count > 0 ? group.currentPuzzles[0].levelPreset?.puzzleSettings : null;
        var hue = settings != null && group.presetID >= 0 && group.presetID < settings.Count ? settings[group.presetID].targetColor : Color.white;
        var padlock = group.lockGO;
        if (padlock != null && padlock.IsAlive)
        {
            var t = padlock.Transform;
            t.KillTweens();
            padlock.SetActive(true);
            var start = t.Position;
            // Away from the board's centre, so it never flies over the picture.
            var outward = new Vector3(start.X, 0f, start.Z);
            outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : Vector3.UnitZ;
            var end = start + outward * 2.2f + new Vector3(0f, 1.2f, 0f);
            var size = t.LocalScale;
            t.LocalScale = size * 1.25f;
            t.JumpTo(end, 2f, 1, FlyTime).WithEase(Ease.OutQuad);
            t.RotateTo(t.Rotation * Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), 2.9f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f), FlyTime);
            t.ScaleTo(Vector3.Zero, FlyTime * 0.6f).WithDelay(FlyTime * 0.4f).WithEase(Ease.InBack)
                .OnComplete(() => { if (padlock.IsAlive) padlock.SetActive(false); });
            Burst(group.Transform, start, hue);
        }
        foreach (var piece in group.currentPuzzles)
        {
            // Only pieces lying in the pile: a carried or placed piece has no free body.
            var body = piece.rBody;
            if (body == null || !body.IsAlive || body.isKinematic || !body.IsSimulated) continue;
            body.WakeUp();
            body.velocity = new Vector3(0f, PILE_HOP_SPEED, 0f);
        }
        AudioManager.instance?.Play(AudioKey.Puzzle_Unlock);
    }

    /// <summary>Sparks of the colour thrown up and out; one effect per group, made on its first unlock.</summary>
    static void Burst(Transform group, Vector3 at, Color hue)
    {
        var existing = group.Find(BURST_NAME)?.Owner.GetComponent<ParticleEffect>();
        var burst = existing ?? SceneObject.Create(BURST_NAME, group).AddComponent<ParticleEffect>();
        burst.Transform.Position = at;
        burst.duration = 0.2f;
        burst.bursts = new[] { new ParticleBurst(0f, 56) };
        burst.maxParticles = 64;
        burst.shape = ParticleShape.Sphere;
        burst.shapeRadius = 0.3f;
        burst.startSpeedMin = 3.5f;
        burst.startSpeedMax = 7f;
        burst.startLifetimeMin = 0.5f;
        burst.startLifetimeMax = 0.9f;
        burst.startSizeMin = 0.35f;
        burst.startSizeMax = 0.6f;
        burst.sizeOverLifeEnd = 0.3f;
        burst.startColor = Color.Lerp(hue, Color.white, 0.15f).WithAlpha(1f);
        burst.endColor = hue.WithAlpha(0f);
        burst.gravity = -9f;
        burst.drag = 1.2f;
        burst.Play();
    }

    const string BURST_NAME = "Unlock Burst";
}
