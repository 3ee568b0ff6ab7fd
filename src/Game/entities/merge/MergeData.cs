namespace MosaicCrew.Entities;

/// <summary>One merge group: the leader first, then the members in the order they joined.</summary>
public sealed class MergeData
{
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
}
