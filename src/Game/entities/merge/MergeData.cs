using System.Numerics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.UI;

namespace MosaicCrew.Entities;

/// <summary>One merge group: the leader first, then the members in the order they joined.</summary>
public sealed class MergeData
{
    /// <summary>Followers' places beside the leader lie at least this far apart around it, so they never stand in each other's way.</summary>
    public const float MIN_SPREAD_DEGREES = 90f;
    const float SEARCH_STEP_DEGREES = 30f;

    public List<Entity> entities;
    public int entitiesTarget;
    public EntityType entityType;
    public int entityLevel;
    public int entityNextLevel;

    public MergeData(Entity leader, EntityType entityType, int entityLevel, int entityNextLevel, int entitiesTarget)
    {
        entities = new List<Entity> { leader };
        this.entityType = entityType;
        this.entityLevel = entityLevel;
        this.entityNextLevel = entityNextLevel;
        this.entitiesTarget = entitiesTarget;
    }

    /// <summary>Takes the members out of the registry and out of whatever they were doing.</summary>
    public void SetupMerge()
    {
        var manager = EntitiesManager.instance!;
        var places = GatherPoints();
        for (int i = 0; i < entities.Count; i++)
        {
            var member = entities[i];
            manager.RemoveEntity(member);
            var brain = member.brain!;
            brain.ClearMove();
            brain.GetState<EntityMergeState>(EntityStateNames.MERGE)!.SetEntity(i == 0, this, places[i]);
            brain.ChangeState(EntityStateNames.MERGE);
        }
    }

    public void MergeSucces()
    {
        for (int i = entities.Count - 1; i >= 0; i--) entities[i].Death();
        ScreenManager.instance?.GetScreen<GameplayScreen>(ScreenType.Gameplay)?.RefreshUI();
    }

    /// <summary>
    /// Where each member stands when the group meets: the leader where it is; each follower just clear of
    /// it, on the side it comes from, turned aside from the places already given and onto walkable ground.
    /// </summary>
    public Vector3[] GatherPoints()
    {
        var places = new Vector3[entities.Count];
        var leader = entities[0];
        var at = leader.Transform.Position;
        places[0] = at;
        var surface = leader.Owner.Scene?.GetSystem<NavSurface>();
        float leaderRadius = leader.navMeshAgent?.radius ?? 0f;
        var taken = new List<float>(entities.Count);
        for (int i = 1; i < entities.Count; i++)
        {
            var member = entities[i];
            var from = member.Transform.Position - at;
            float preferred = from.X * from.X + from.Z * from.Z > 1e-6f ? MathF.Atan2(from.Z, from.X) : i * 2f * MathF.PI / entities.Count;
            float distance = leaderRadius + (member.navMeshAgent?.radius ?? 0f) + EntityMergeState.GATHER_GAP;
            float chosen = preferred;
            bool found = false, spreadOnly = false;
            float spreadChoice = preferred;
            int steps = (int)(360f / SEARCH_STEP_DEGREES);
            for (int k = 0; k <= steps && !found; k++)
            {
                // Nearest to the side it comes from first: 0, +30, -30, +60, ...
                float offset = (k + 1) / 2 * SEARCH_STEP_DEGREES * (k % 2 == 1 ? 1f : -1f) * MathF.PI / 180f;
                float angle = preferred + offset;
                if (!Spread(angle, taken)) continue;
                if (!spreadOnly) { spreadOnly = true; spreadChoice = angle; }
                if (surface == null || surface.IsWalkable(Place(at, angle, distance))) { chosen = angle; found = true; }
            }
            if (!found) chosen = spreadChoice;
            taken.Add(chosen);
            places[i] = Place(at, chosen, distance);
        }
        return places;
    }

    static Vector3 Place(Vector3 at, float angle, float distance) =>
        new(at.X + MathF.Cos(angle) * distance, at.Y, at.Z + MathF.Sin(angle) * distance);

    static bool Spread(float angle, List<float> taken)
    {
        float min = MIN_SPREAD_DEGREES * MathF.PI / 180f - 1e-4f;
        foreach (var other in taken)
        {
            float d = MathF.Abs(MathF.IEEERemainder(angle - other, 2f * MathF.PI));
            if (d < min) return false;
        }
        return true;
    }
}
