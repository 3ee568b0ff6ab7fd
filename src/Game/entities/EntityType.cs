namespace MosaicCrew.Entities;

/// <summary>The kinds of entity on the field.</summary>
public enum EntityType
{
    Worker = 0,
}
