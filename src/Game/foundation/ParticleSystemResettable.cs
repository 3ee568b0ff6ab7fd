/*
 * Polls this object's effect from activation on and, when its particles are gone, runs the
 * registered callbacks once; resetting switches off the object of a live effect.
 */
using System.Collections;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Routines;
using MosaicCrew.Pooling;

namespace MosaicCrew.Foundation;

/// <summary>A pooled particle effect that reports, at a half-second poll, when its particles have died out.</summary>
public sealed class ParticleSystemResettable : Behaviour, IResettable
{
    public ParticleEffect? particle;
    public Action? onReset;

    readonly WaitSeconds poll = new(0.5f);

    protected override void Activated()
    {
        StartRoutine(CheckIfAlive());
    }

    IEnumerator CheckIfAlive()
    {
        // The poll watches the effect on this object, whereas OnReset acts on the one in the
        // particle field.
        var effect = Owner.GetComponent<ParticleEffect>();
        if (effect == null) yield break;
        while (effect.IsAlive)
        {
            yield return poll;
            if (!effect.IsEffectAlive(true) && onReset != null)
            {
                // Cleared before the call, so a callback can register a new onReset without losing
                // it.
                var callbacks = onReset;
                onReset = null;
                callbacks();
            }
        }
    }

    public void OnReset()
    {
        if (particle != null && particle.IsAlive) particle.Owner.SetActive(false);
    }
}
