/*
 * Listens to the game-wide move-speed event while active and passes its bonus flag to the trails,
 * which Started has tinted in the worker's skin colour.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Entities;

/// <summary>The speed trails behind a worker: they emit only while the tap bonus is on.</summary>
public sealed class EntityVFX : Behaviour
{
    internal Entity? entity;
    internal Trail[] trailBonuses = Array.Empty<Trail>();

    /// <summary>
    /// One stored delegate serves both Add and Remove, so the handler taken off is the one put on.
    /// </summary>
    readonly Action<float, bool> refreshMoveSpeed;

    public EntityVFX() => refreshMoveSpeed = RefreshMoveSpeed;

    public IReadOnlyList<Trail> TrailBonuses => trailBonuses;

    protected override void Activated() => EntitiesMoveSystem.OnMoveSpeedUpgrade.Add(refreshMoveSpeed);

    protected override void Deactivated() => EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(refreshMoveSpeed);

    protected override void Started()
    {
        // Trails begin switched off, even during a running bonus, until an announcement with the
        // bonus on arrives.
        RefreshMoveSpeed(0f, false);
        var color = entity?.entityStats?.entitySkinColor ?? Color.white;
        for (int i = 0; i < trailBonuses.Length; i++)
        {
            trailBonuses[i].startColor = color;
            trailBonuses[i].endColor = Color.clear;
        }
    }

    /// <summary>
    /// The speed goes unused; the parameter only matches the event's signature.
    /// </summary>
    void RefreshMoveSpeed(float moveSpeed, bool bonusSpeed)
    {
        for (int i = 0; i < trailBonuses.Length; i++) trailBonuses[i].emitting = bonusSpeed;
    }
}
