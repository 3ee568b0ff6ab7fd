namespace MosaicCrew.Entities;

/// <summary>The kinds of entity the economy prices.</summary>
public enum EntityType
{
    Worker = 0,
}
