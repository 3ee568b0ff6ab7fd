namespace MosaicCrew.Authoring;

/// <summary>
/// Proportions of tiles and pieces, in units of the level's cellSize. A tile's top is flush with the ground;
/// a piece's origin sits where its tile's origin is once placed, so its slab rises above the tile.
/// </summary>
public static class BoardShapes
{
    /// <summary>Visible width of a tile slab (the rest is the grout between tiles).</summary>
    public const float TILE_WIDTH = 0.94f;
    public const float TILE_HEIGHT = 0.5f;

    /// <summary>A piece's scale relative to its tile once placed.</summary>
    public const float PIECE_SCALE_XZ = 0.5f;

    /// <summary>
    /// Lying in the field and carried, a piece may be narrower than on its tile (it spreads to fill the tile
    /// when placed). Full size keeps the piles easy to see from the overview.
    /// </summary>
    public const float PIECE_FIELD_SHRINK = 1f;

    /// <summary>Visible width of a piece, as a share of the tile.</summary>
    public const float PIECE_WIDTH = 0.86f;
    public const float PIECE_THICKNESS = 0.18f;

    /// <summary>Height of a piece's slab bottom above its origin (the tile's origin lies 0.25 below the ground).</summary>
    public const float PIECE_LIFT = 0.25f;

    /// <summary>Origin height of a piece lying on the ground in layer <paramref name="layer"/> of a pile.</summary>
    public static float PieceRestY(float cellSize, int layer) =>
        -PIECE_LIFT * cellSize + layer * (PIECE_THICKNESS + 0.01f) * cellSize + 0.002f;

    /// <summary>World width of a piece lying in the field.</summary>
    public static float PieceWorldWidth(float cellSize) => PIECE_WIDTH * PIECE_FIELD_SHRINK * cellSize;

    /// <summary>A piece's scale lying in the field.</summary>
    public static System.Numerics.Vector3 PieceFieldScale(float cellSize) =>
        new(PIECE_SCALE_XZ * PIECE_FIELD_SHRINK * cellSize, cellSize, PIECE_SCALE_XZ * PIECE_FIELD_SHRINK * cellSize);
}
