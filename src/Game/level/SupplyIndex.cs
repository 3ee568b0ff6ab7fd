using System.Numerics;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Level;

/// <summary>
/// The free pieces filed by where they lie, in square cells over the field, so the nearest one is found by
/// looking at the cells around a worker instead of at every piece of a large board. A piece's body tells
/// when it moves (knocked, fallen, moved by hand), and the piece is filed again before the next question.
/// Pieces without a body, or lying outside the cells, are kept in a short list that is looked at in full.
/// The answer is exactly the one a walk over the supply in its order gives: nearest, the earliest of equals.
/// </summary>
internal sealed class SupplyIndex
{
    public const float CELL = 2f;
    /// <summary>Units of field around the pieces' first places that the cells cover.</summary>
    public const float MARGIN = 24f;
    // A piece's supplyCell: NONE when not filed, LOOSE in the short list, else its cell + 1.
    const int LOOSE = -1, NONE = 0;

    readonly Vector2 origin;
    readonly int columns, rows;
    readonly List<LevelPuzzle>?[] cells;
    readonly List<LevelPuzzle> loose = new();
    readonly List<LevelPuzzle> moved = new();
    readonly Action<RigidBody> onMoved;
    long stamps;

    public SupplyIndex(Vector2 min, Vector2 max)
    {
        origin = min - new Vector2(MARGIN);
        var size = max - min + new Vector2(2f * MARGIN);
        columns = Math.Max(1, (int)MathF.Ceiling(size.X / CELL));
        rows = Math.Max(1, (int)MathF.Ceiling(size.Y / CELL));
        cells = new List<LevelPuzzle>?[columns * rows];
        onMoved = OnMoved;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        foreach (var list in cells)
            if (list != null)
            {
                foreach (var p in list) p.supplyCell = NONE;
                list.Clear();
            }
        foreach (var p in loose) p.supplyCell = NONE;
        loose.Clear();
        moved.Clear();
        Count = 0;
    }

    public void Add(LevelPuzzle piece)
    {
        if (piece.supplyCell != NONE) return;
        piece.supplyStamp = ++stamps;
        piece.movedQueued = false;
        var body = piece.rBody;
        if (body != null && body.IsAlive && piece.watchedBy != this)
        {
            if (piece.watchedBy != null) body.Moved -= piece.watchedBy.onMoved;
            body.Moved += onMoved;
            piece.watchedBy = this;
        }
        File(piece, body != null && body.IsAlive ? CellOf(piece.Transform.Position) : LOOSE);
        Count++;
    }

    public void Remove(LevelPuzzle piece)
    {
        if (piece.supplyCell == NONE) return;
        Unfile(piece);
        piece.supplyCell = NONE;
        Count--;
    }

    void File(LevelPuzzle piece, int cell)
    {
        piece.supplyCell = cell;
        if (cell == LOOSE) { loose.Add(piece); return; }
        (cells[cell - 1] ??= new List<LevelPuzzle>(16)).Add(piece);
    }

    void Unfile(LevelPuzzle piece)
    {
        if (piece.supplyCell == LOOSE) loose.Remove(piece);
        else if (piece.supplyCell > 0) cells[piece.supplyCell - 1]!.Remove(piece);
    }

    void OnMoved(RigidBody body)
    {
        var piece = body.Owner.GetComponent<LevelPuzzle>();
        if (piece == null || piece.supplyCell == NONE || piece.movedQueued) return;
        piece.movedQueued = true;
        moved.Add(piece);
    }

    void Refile()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var piece = moved[i];
            piece.movedQueued = false;
            if (piece.supplyCell == NONE || piece.supplyCell == LOOSE) continue;
            int cell = CellOf(piece.Transform.Position);
            if (cell == piece.supplyCell) continue;
            Unfile(piece);
            File(piece, cell);
        }
        moved.Clear();
    }

    int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - origin.X) / CELL);
        int z = (int)MathF.Floor((p.Z - origin.Y) / CELL);
        if (x < 0 || z < 0 || x >= columns || z >= rows || float.IsNaN(p.X) || float.IsNaN(p.Z)) return LOOSE;
        return z * columns + x + 1;
    }

    /// <summary>The nearest free piece (the earliest filed of equally near ones), or null; false when <paramref name="from"/> lies outside the cells and the caller must walk the supply itself.</summary>
    public bool TryNearest(Vector3 from, out LevelPuzzle? nearest)
    {
        nearest = null;
        int fx = (int)MathF.Floor((from.X - origin.X) / CELL);
        int fz = (int)MathF.Floor((from.Z - origin.Y) / CELL);
        if (fx < 0 || fz < 0 || fx >= columns || fz >= rows) return false;
        Refile();
        float best = float.PositiveInfinity;
        long bestStamp = long.MaxValue;
        for (int i = 0; i < loose.Count; i++) Consider(loose[i], from, ref best, ref bestStamp, ref nearest);
        int reach = Math.Max(Math.Max(fx, columns - 1 - fx), Math.Max(fz, rows - 1 - fz));
        for (int r = 0; r <= reach; r++)
        {
            // Every cell of ring r lies at least r - 1 cells away across the ground.
            float bound = (r - 1) * CELL;
            if (bound > 0f && bound * bound > best) break;
            for (int z = fz - r; z <= fz + r; z++)
            {
                if (z < 0 || z >= rows) continue;
                bool edge = z == fz - r || z == fz + r;
                for (int x = fx - r; x <= fx + r; x += edge ? 1 : 2 * r)
                {
                    if (x >= 0 && x < columns && cells[z * columns + x] is { Count: > 0 } list)
                        for (int i = 0; i < list.Count; i++) Consider(list[i], from, ref best, ref bestStamp, ref nearest);
                    if (r == 0) break;
                }
            }
        }
        return true;
    }

    static void Consider(LevelPuzzle piece, Vector3 from, ref float best, ref long bestStamp, ref LevelPuzzle? nearest)
    {
        if (!piece.IsAlive) return;
        float d = Vector3.DistanceSquared(piece.Transform.Position, from);
        if (d < best || (d == best && piece.supplyStamp < bestStamp))
        {
            best = d;
            bestStamp = piece.supplyStamp;
            nearest = piece;
        }
    }
}
