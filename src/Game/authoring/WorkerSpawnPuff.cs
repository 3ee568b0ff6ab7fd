using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Foundation;

namespace MosaicCrew.Authoring;

/// <summary>
/// The puff where a worker appears (merged, or landed from the cannon): soft balls that swell and drift up
/// as they fade. The manager pools copies and tints them with the worker's colour.
/// </summary>
public static class WorkerSpawnPuff
{
    public static ParticleSystemResettable Build()
    {
        var o = SceneObject.CreateTemplate("Spawn Puff");
        var effect = o.AddComponent<ParticleEffect>();
        effect.duration = 0.4f;
        effect.bursts = new[] { new ParticleBurst(0f, 30) };
        effect.shape = ParticleShape.Hemisphere;
        effect.shapeRadius = 0.35f;
        effect.startSpeedMin = 2f;
        effect.startSpeedMax = 4f;
        effect.startLifetimeMin = 0.45f;
        effect.startLifetimeMax = 0.8f;
        effect.startSizeMin = 0.25f;
        effect.startSizeMax = 0.45f;
        effect.sizeOverLifeEnd = 1.5f;
        effect.gravity = 1f;
        effect.drag = 4f;
        effect.startColor = Color.white;
        effect.endColor = new Color(1f, 1f, 1f, 0f);
        var puff = o.AddComponent<ParticleSystemResettable>();
        puff.particle = effect;
        return puff;
    }
}
