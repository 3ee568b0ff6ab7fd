namespace MosaicCrew.Entities;

/// <summary>The names states are registered under, and the lock tags that are not states.</summary>
public static class EntityStateNames
{
    public const string IDLE = "Idle";
    public const string FIND_PUZZLE = "Find Puzzle";
    public const string PICKUP = "Pickup";
    public const string FIND_LEVEL_TILE = "Find Level Tile";
    public const string BUILD = "Build";
    public const string MOVE = "Move";
    public const string MERGE = "Merge";
    public const string PUSH_OBSTACLES = "Push Obstacles";

    /// <summary>Merge-lock tag for the first half second after the brain starts.</summary>
    public const string SPAWN_TAG = "Spawn";
    /// <summary>Brain- and merge-lock tag while flying from the cannon.</summary>
    public const string CANNON_TAG = "Cannon";
}
