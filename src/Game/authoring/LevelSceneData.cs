using System.Numerics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Authoring;

/// <summary>What a level's scene holds beside its board: the starting colours, the piles, the obstacles, the look.</summary>
public sealed class LevelSceneData
{
    /// <summary>Colour ids whose groups start unlocked; every other group starts locked.</summary>
    public List<int> unlocked = new() { 0 };

    /// <summary>When true one more colour, the one with the most pieces, is unlocked at the start.</summary>
    public bool unlockRandom;

    public LevelPileLayout piles = new();

    /// <summary>Pushable obstacles standing in the workers' way.</summary>
    public List<LevelObstacleData> obstacles = new();

    public Color groundColor = new(0.55f, 0.74f, 0.45f, 1f);
    public Color tileColor = new(0.93f, 0.91f, 0.86f, 1f);

    /// <summary>How strongly an empty tile hints at the colour that belongs on it (0 none, 1 the full colour).</summary>
    public float tileHint = 0.35f;

    /// <summary>The colour of pieces whose colour is still locked.</summary>
    public Color lockColor = new(0.78f, 0.78f, 0.8f, 1f);

    public Color padlockColor = new(0.98f, 0.76f, 0.18f, 1f);
}

/// <summary>Where the piece groups lie: tidy piles on the sides of the board, beyond the idle ring.</summary>
public sealed class LevelPileLayout
{
    /// <summary>Pieces stacked on each other in a pile; 0 picks 1 for small groups and up to 3 for large ones.</summary>
    public int layers;

    /// <summary>Distance between neighbouring pieces of a pile, in world units.</summary>
    public float spacing = 0.95f;

    /// <summary>Free space between the idle ring and the piles, and between two piles.</summary>
    public float gap = 1.5f;

    /// <summary>Side of each colour's pile by colour id ("Bottom", "Top", "Left", "Right"); missing entries alternate bottom and top.</summary>
    public List<PileSide> sides = new();
}

public enum PileSide { Bottom, Top, Left, Right }

/// <summary>An obstacle of the level scene. Positions are in world units from the board's centre.</summary>
public sealed class LevelObstacleData
{
    /// <summary>Which obstacle model to build, for example "Crate" or "Rock".</summary>
    public string kind = "Crate";

    public Vector3 position;

    /// <summary>Where workers push it; its own position makes it immovable scenery (a wall that is never pushed).</summary>
    public Vector3 destination;

    /// <summary>Turn about the vertical axis, in degrees.</summary>
    public float angle;

    public Vector3 size = new(1.5f, 1f, 1.5f);

    /// <summary>How many workers can push it at once.</summary>
    public int seats = 2;

    public float pushMultiplier = 1f;
}
