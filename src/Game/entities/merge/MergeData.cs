using MosaicCrew.UI;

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

    /// <summary>Takes the members out of the registry and out of whatever they were doing.</summary>
    public void SetupMerge()
    {
        var manager = EntitiesManager.instance!;
        for (int i = 0; i < entities.Count; i++)
        {
            var member = entities[i];
            manager.RemoveEntity(member);
            var brain = member.brain!;
            brain.ClearMove();
            brain.GetState<EntityMergeState>(EntityStateNames.MERGE)!.SetEntity(i == 0, this);
            brain.ChangeState(EntityStateNames.MERGE);
        }
    }

    public void MergeSucces()
    {
        for (int i = entities.Count - 1; i >= 0; i--) entities[i].Death();
        ScreenManager.instance?.GetScreen<GameplayScreen>(ScreenType.Gameplay)?.RefreshUI();
    }
}
