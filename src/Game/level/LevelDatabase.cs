using MosaicCrew.Engine.Core;

namespace MosaicCrew.Level;

/// <summary>The templates board objects are made from. Read-only at run time.</summary>
public sealed class LevelDatabase
{
    public const string DEFAULT_NAME = "Level Database - ";

    /// <summary>Edit-time level construction: a full-height and a half-height border piece and the floor.</summary>
    public SceneObject? fullPice;
    public SceneObject? halfPice;
    public SceneObject? floorPiece;

    /// <summary>The template of every board tile.</summary>
    public LevelTile? levelTile;

    /// <summary>Edit-time level construction: the piece template.</summary>
    public LevelPuzzle? levelPuzzle;
}
