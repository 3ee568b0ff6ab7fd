using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Save;

/// <summary>What a level-progress save holds: unlocked colours, completed tiles, workers by type and level.</summary>
public sealed class LevelProgress
{
    public readonly List<Color> colors = new();
    public readonly List<(int column, int row)> tiles = new();
    public readonly List<EntityGroup> entities = new();

    public sealed class EntityGroup
    {
        public EntityGroup(string typeName) => this.typeName = typeName;
        public readonly string typeName;
        public readonly List<(int level, int count)> levels = new();
    }
}

/// <summary>What the level being loaded has, so a save that does not fit it is refused before anything changes.</summary>
public interface ILevelProgressTarget
{
    bool HasColor(Color color);
    bool HasTile(int column, int row);
    bool HasEntityType(string typeName);

    /// <summary>Levels run from 0 to this value minus one.</summary>
    int LevelCount(string typeName);

    /// <summary>The level at which entities of the type are bought.</summary>
    int BoughtLevel(string typeName);

    /// <summary>The most entities of the type a level can buy (its purchase cap); merges never add to it.</summary>
    long CrewLimit(string typeName);
}
