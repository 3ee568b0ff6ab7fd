using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>
/// The board's templates, built in code: tile, piece, padlock, piece group and floor. Sizes are for a
/// cellSize of 1; the level construction scales them.
/// </summary>
public sealed class BoardTemplates
{
    public const float PIECE_MASS = 0.3f;

    public required LevelDatabase database;
    public required SceneObject lockTemplate;
    public required LevelPuzzleParent puzzleParentTemplate;
    /// <summary>The grout under the board's tiles, one unit square; scaled to the board.</summary>
    public required SceneObject groutBed;

    readonly Dictionary<float, LevelPuzzle> fieldPieces = new();

    /// <summary>
    /// The piece template at its field size for tiles of <paramref name="cellSize"/>: colliders take their
    /// object's scale when they are built, so pieces are copied at the size they lie at.
    /// </summary>
    public LevelPuzzle FieldPiece(float cellSize)
    {
        if (!fieldPieces.TryGetValue(cellSize, out var piece))
        {
            piece = Piece(BoardShapes.PieceFieldScale(cellSize));
            fieldPieces[cellSize] = piece;
        }
        return piece;
    }

    public static BoardTemplates Create()
    {
        var tile = Tile();
        var piece = Piece(new Vector3(BoardShapes.PIECE_SCALE_XZ, 1f, BoardShapes.PIECE_SCALE_XZ));
        var floor = SceneObject.CreateTemplate("Floor");
        ShapeParts.Add(floor.Transform, "Floor Slab", PrimitiveType.Cube, new Material(new Color(0.55f, 0.74f, 0.45f, 1f), "Ground"),
            new Vector3(0f, -0.52f, 0f), new Vector3(1f, 1f, 1f));
        var full = SceneObject.CreateTemplate("Border Full");
        ShapeParts.Add(full.Transform, "Border Slab", PrimitiveType.Cube, new Material(new Color(0.82f, 0.78f, 0.7f, 1f), "Border"),
            new Vector3(0f, 0.06f, 0f), new Vector3(1f, 0.12f, 1f));
        var half = SceneObject.CreateTemplate("Border Half");
        ShapeParts.Add(half.Transform, "Border Slab", PrimitiveType.Cube, new Material(new Color(0.82f, 0.78f, 0.7f, 1f), "Border"),
            new Vector3(0f, 0.03f, 0f), new Vector3(1f, 0.06f, 1f));
        var bed = SceneObject.CreateTemplate("Grout Bed");
        // Its top lies just above the ground's (-0.04), under the tiles' chamfers (down to -0.028).
        ShapeParts.Add(bed.Transform, "Grout Slab", PrimitiveType.Cube, new Material(Color.FromBytes(0xBE, 0xB3, 0x9E), "Grout"),
            new Vector3(0f, -0.05f, 0f), new Vector3(1f, 0.036f, 1f));
        var groupObject = SceneObject.CreateTemplate("Puzzle Group");
        var group = groupObject.AddComponent<LevelPuzzleParent>();
        return new BoardTemplates
        {
            database = new LevelDatabase { levelTile = tile, levelPuzzle = piece, floorPiece = floor, fullPice = full, halfPice = half },
            lockTemplate = Padlock(),
            puzzleParentTemplate = group,
            groutBed = bed,
        };
    }

    static LevelTile Tile()
    {
        var o = SceneObject.CreateTemplate("Level Tile");
        var tile = o.AddComponent<LevelTile>();
        tile.effectHelpers = new[]
        {
            new LevelTile.EffectHelper { effectType = LevelTile.EffectType.Scale, duration = 0.15f, easeIn = Ease.OutQuad, easeOut = Ease.InQuad },
            new LevelTile.EffectHelper { effectType = LevelTile.EffectType.Jump, duration = 0.45f, easeIn = Ease.Linear },
        };
        // The slab's top is flush with the ground: the tile's origin lies a quarter tile below it.
        var slab = o.AddComponent<MeshRenderer>();
        slab.mesh = BoardMeshes.Bevelled("Tile Slab", Vector3.Zero, new Vector3(BoardShapes.TILE_WIDTH, BoardShapes.TILE_HEIGHT, BoardShapes.TILE_WIDTH), 0.06f, 0.028f,
            backSide: false);
        slab.sharedMaterial = new Material(new Color(0.93f, 0.91f, 0.86f, 1f), "Tile");
        return tile;
    }

    static LevelPuzzle Piece(Vector3 scale)
    {
        var o = SceneObject.CreateTemplate("Level Puzzle");
        o.Transform.LocalScale = scale;
        var puzzle = o.AddComponent<LevelPuzzle>();
        float w = BoardShapes.PIECE_WIDTH / BoardShapes.PIECE_SCALE_XZ;
        float t = BoardShapes.PIECE_THICKNESS;
        float y = BoardShapes.PIECE_LIFT + t * 0.5f;
        var material = new Material(Color.white, "Piece");
        // Near: a slab with chamfered top edges, which reads as a glazed tile. Far: one box.
        var near = o.AddComponent<MeshRenderer>();
        // (x and z are in the template's half scale: the inset is 0.07 of a tile.)
        near.mesh = BoardMeshes.Bevelled("Piece Near", new Vector3(0f, y, 0f), new Vector3(w, t, w), 0.07f / BoardShapes.PIECE_SCALE_XZ, t * 0.4f);
        near.sharedMaterial = material;
        var far = o.AddComponent<MeshRenderer>();
        far.mesh = BoardMeshes.Boxes("Piece Far", (new Vector3(0f, y, 0f), new Vector3(w, t, w)));
        far.sharedMaterial = material;
        var lod = o.AddComponent<LodGroup>();
        lod.SetLevels(new[] { near }, new[] { far });
        lod.switchHeights = new[] { 0.02f };
        var body3 = o.AddComponent<RigidBody>();
        body3.mass = PIECE_MASS;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(w, t, w);
        box.center = new Vector3(0f, y, 0f);
        puzzle.lODGroup = lod;
        puzzle.rBody = body3;
        puzzle.boxCollider = box;
        return puzzle;
    }

    /// <summary>Marks' widths as shares of their tile's and piece's top: large enough to read from the opening view, with a rim of colour left round them.</summary>
    public const float TILE_MARK_SIZE = 0.6f, PIECE_MARK_SIZE = 0.66f;

    /// <summary>The marks on a tile's top face, by shape (tiles are scaled by cellSize like these units).</summary>
    public static readonly ColourMarkMeshSet TileMarks = Marks(BoardShapes.TILE_WIDTH * TILE_MARK_SIZE, BoardShapes.TILE_HEIGHT * 0.5f + 0.003f);

    /// <summary>The marks on a piece's top face, in the piece template's own units.</summary>
    public static readonly ColourMarkMeshSet PieceMarks = Marks(
        BoardShapes.PIECE_WIDTH / BoardShapes.PIECE_SCALE_XZ * PIECE_MARK_SIZE,
        BoardShapes.PIECE_LIFT + BoardShapes.PIECE_THICKNESS + 0.004f);

    static ColourMarkMeshSet Marks(float size, float y) => new(ColourMarks.Order.Select(shape => ColourMarkMeshes.For(shape, size, y)).ToArray());

    /// <summary>A padlock: a gold body with a keyhole and a steel shackle arching over it.</summary>
    static SceneObject Padlock()
    {
        var o = SceneObject.CreateTemplate("Lock");
        var gold = new Material(new Color(0.98f, 0.76f, 0.18f, 1f), "Padlock");
        var steel = new Material(new Color(0.72f, 0.74f, 0.78f, 1f), "Shackle");
        var dark = new Material(new Color(0.2f, 0.16f, 0.1f, 1f), "Keyhole");
        ShapeParts.Add(o.Transform, "Lock Body", PrimitiveType.Cube, gold, new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.75f, 0.35f));
        ShapeParts.Add(o.Transform, "Shackle Left", PrimitiveType.Cylinder, steel, new Vector3(-0.28f, 0.55f, 0f), new Vector3(0.12f, 0.4f, 0.12f));
        ShapeParts.Add(o.Transform, "Shackle Right", PrimitiveType.Cylinder, steel, new Vector3(0.28f, 0.55f, 0f), new Vector3(0.12f, 0.4f, 0.12f));
        ShapeParts.Add(o.Transform, "Shackle Top", PrimitiveType.Cylinder, steel, new Vector3(0f, 0.78f, 0f), new Vector3(0.12f, 0.68f, 0.12f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        ShapeParts.Add(o.Transform, "Keyhole", PrimitiveType.Cylinder, dark, new Vector3(0f, 0.06f, -0.18f), new Vector3(0.14f, 0.02f, 0.14f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        ShapeParts.Add(o.Transform, "Keyhole Slot", PrimitiveType.Cube, dark, new Vector3(0f, -0.08f, -0.18f), new Vector3(0.05f, 0.16f, 0.02f));
        return o;
    }
}
