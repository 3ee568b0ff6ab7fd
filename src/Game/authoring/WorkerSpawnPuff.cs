using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Foundation;

namespace MosaicCrew.Authoring;

/// <summary>The puff of particles where a merged worker appears; the manager pools copies and colours them.</summary>
public static class WorkerSpawnPuff
{
    public static ParticleSystemResettable Build()
    {
        var o = SceneObject.CreateTemplate("Spawn Puff");
        var effect = o.AddComponent<ParticleEffect>();
        effect.duration = 0.4f;
        effect.bursts = new[] { new ParticleBurst(0f, 28) };
        effect.shape = ParticleShape.Hemisphere;
        effect.shapeRadius = 0.3f;
        effect.startSpeedMin = 1.5f;
        effect.startSpeedMax = 3.5f;
        effect.startLifetimeMin = 0.35f;
        effect.startLifetimeMax = 0.7f;
        effect.startSizeMin = 0.15f;
        effect.startSizeMax = 0.3f;
        effect.gravity = -2f;
        effect.drag = 2.5f;
        effect.startColor = Color.white;
        effect.endColor = new Color(1f, 1f, 1f, 0f);
        var puff = o.AddComponent<ParticleSystemResettable>();
        puff.particle = effect;
        return puff;
    }
}
