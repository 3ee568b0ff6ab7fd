using System.Numerics;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>One colour's pile: where its pieces lie and where its padlock hangs.</summary>
public sealed class PilePlan
{
    public int presetID;
    public PileSide side;
    public Vector3 center;

    /// <summary>Extent of the pile on the ground (x, z).</summary>
    public Vector2 size;
    public int layers;
    public readonly List<Vector3> positions = new();
    public Vector3 lockPosition;
    public float lockSize;

    /// <summary>Its colour is open when the level starts: the first worker's goal.</summary>
    public bool openAtStart;

    /// <summary>The padlock's top over the ground, the highest thing of a pile.</summary>
    public float Top => lockPosition.Y + lockSize * 0.8f;
}

/// <summary>A rectangle on the ground (min x, min z) .. (max x, max z) and the height of what stands on it.</summary>
public readonly record struct Footprint(Vector2 min, Vector2 max, float height)
{
    public Vector2 Centre => (min + max) * 0.5f;
}

/// <summary>
/// Where everything of a level lies on the ground, worked out from its preset and scene data: the board,
/// the workers' idle ring and the piles beyond it. Pure data, shared by the scene builder and the validator.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Footprints on the ground as (min x, min z) .. (max x, max z).</summary>
    public Vector2 boardMin, boardMax;
    public Vector2 ringMin, ringMax;

    /// <summary>Board, ring and piles: the obstacles must stand within <see cref="OBSTACLE_REACH"/> of it.</summary>
    public Vector2 fieldMin, fieldMax;

    /// <summary>How far beyond the board, ring and piles an obstacle may stand or be pushed, in world units.</summary>
    public const float OBSTACLE_REACH = 12f;

    /// <summary>The largest obstacle edge, in world units.</summary>
    public const float MAX_OBSTACLE_SIZE = 12f;

    /// <summary>Everything the workers may need to reach: board, ring, piles and obstacles.</summary>
    public Vector2 playMin, playMax;

    /// <summary>Where the cannon stands: beside the piles behind the board where they leave room, else beyond them.</summary>
    public Vector3 cannon;

    public readonly List<PilePlan> piles = new();

    /// <summary>Where each obstacle stands when the level starts.</summary>
    public readonly List<Footprint> obstacles = new();

    /// <summary>The workers' waiting places around the board (the preset's idle ring).</summary>
    public List<Vector3> idlePoints = new();

    /// <summary>Tiles of each colour id: its pixels times cellScale squared.</summary>
    public int[] tileCounts = Array.Empty<int>();

    public static int[] CountTiles(LevelPreset preset)
    {
        var counts = new int[preset.puzzleSettings.Count];
        var t = preset.texture!;
        int perPixel = preset.cellScale * preset.cellScale;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                if (LevelPreset.IsClear(c)) continue;
                int id = preset.IndexOfColor(c);
                if (id >= 0) counts[id] += perPixel;
            }
        return counts;
    }

    public static int AutoLayers(int count) => count <= 24 ? 1 : count <= 120 ? 2 : 3;

    public static LevelLayout Plan(LevelPreset preset, LevelSceneData scene)
    {
        var layout = new LevelLayout();
        float cs = preset.cellSize;
        float block = cs * preset.cellScale;
        float hx = cs * preset.width * preset.cellScale * 0.5f;
        float hz = cs * preset.height * preset.cellScale * 0.5f;
        layout.boardMin = new Vector2(-hx, -hz);
        layout.boardMax = new Vector2(hx, hz);
        // The outer idle points stand two blocks out; a worker there needs half a block around it.
        float ring = 2.5f * block;
        layout.ringMin = layout.boardMin - new Vector2(ring);
        layout.ringMax = layout.boardMax + new Vector2(ring);
        layout.tileCounts = CountTiles(preset);
        layout.idlePoints = preset.GetIdlePoints();
        var open = ColourBudget.OpenAtStart(layout.tileCounts, scene);

        var p = scene.piles;
        float pitch = MathF.Max(p.spacing, BoardShapes.PieceWorldWidth(cs) + 0.04f);
        var perSide = new List<PilePlan>[4];
        for (int s = 0; s < 4; s++) perSide[s] = new List<PilePlan>();
        int alternate = 0;
        var shapes = new (int along, int across, int perLayer)[layout.tileCounts.Length];
        var sides = new PileSide[layout.tileCounts.Length];
        var layerCounts = new int[layout.tileCounts.Length];
        for (int id = 0; id < layout.tileCounts.Length; id++)
        {
            sides[id] = id < p.sides.Count ? p.sides[id] : (alternate++ % 2 == 0 ? PileSide.Bottom : PileSide.Top);
            int count = layout.tileCounts[id];
            layerCounts[id] = Math.Max(1, p.layers > 0 ? p.layers : AutoLayers(count));
            shapes[id] = Shape(count, layerCounts[id]);
        }
        // A row before or behind the board is no wider than the board, so a portrait screen shows it whole
        // with the board at its full width; the row before it, nearer the eye, looks wider and keeps to
        // NEAR_ROW_SHARE of that. Until the row fits, its longest pile (of equals, the shallowest)
        // is stacked a layer higher while it may be, else made a row shorter and deeper.
        float boardWidth = layout.boardMax.X - layout.boardMin.X;
        foreach (var row in new[] { PileSide.Bottom, PileSide.Top })
        {
            var ids = Enumerable.Range(0, shapes.Length).Where(id => sides[id] == row).ToList();
            float room = boardWidth * (row == PileSide.Bottom ? NEAR_ROW_SHARE : 1f);
            while (ids.Count > 0 && RowLength(ids, shapes, pitch, p.gap) > room + 1e-3f)
            {
                int longest = ids.OrderByDescending(id => shapes[id].along).ThenBy(id => shapes[id].across).First();
                var (along, across, perLayer) = shapes[longest];
                if (along <= 1) break;
                if (p.layers <= 0 && layerCounts[longest] < MAX_LAYERS && layout.tileCounts[longest] > layerCounts[longest] * MIN_LAYER_PIECES)
                {
                    layerCounts[longest]++;
                    shapes[longest] = Shape(layout.tileCounts[longest], layerCounts[longest]);
                }
                else shapes[longest] = (along - 1, (perLayer + along - 2) / (along - 1), perLayer);
            }
        }
        for (int id = 0; id < layout.tileCounts.Length; id++)
        {
            var side = sides[id];
            var (along, across, _) = shapes[id];
            var plan = new PilePlan
            {
                presetID = id,
                side = side,
                layers = layerCounts[id],
                size = side is PileSide.Bottom or PileSide.Top
                    ? new Vector2(along * pitch, across * pitch)
                    : new Vector2(across * pitch, along * pitch),
            };
            plan.openAtStart = open[id];
            plan.lockSize = Math.Clamp(MathF.Min(plan.size.X, plan.size.Y) * 0.6f, 0.8f, 2.2f);
            FillPieces(plan, layout.tileCounts[id], along, across, pitch, cs);
            layout.piles.Add(plan);
            perSide[(int)side].Add(plan);
        }

        for (int s = 0; s < 4; s++) PlaceRow(layout, perSide[s], (PileSide)s, p.gap);
        foreach (var plan in layout.piles) Offset(plan);

        var min = layout.ringMin;
        var max = layout.ringMax;
        foreach (var plan in layout.piles)
        {
            min = Vector2.Min(min, new Vector2(plan.center.X, plan.center.Z) - plan.size * 0.5f);
            max = Vector2.Max(max, new Vector2(plan.center.X, plan.center.Z) + plan.size * 0.5f);
        }
        layout.fieldMin = min;
        layout.fieldMax = max;
        foreach (var o in scene.obstacles)
        {
            float turn = o.angle * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(turn)), sn = MathF.Abs(MathF.Sin(turn));
            var half = new Vector2(c * o.size.X + sn * o.size.Z, sn * o.size.X + c * o.size.Z) * 0.5f;
            var at = new Vector2(o.position.X, o.position.Z);
            layout.obstacles.Add(new Footprint(at - half, at + half, o.size.Y));
            float r = MathF.Max(o.size.X, o.size.Z);
            foreach (var point in new[] { o.position, o.destination })
            {
                min = Vector2.Min(min, new Vector2(point.X - r, point.Z - r));
                max = Vector2.Max(max, new Vector2(point.X + r, point.Z + r));
            }
        }
        layout.playMin = min - new Vector2(p.gap);
        layout.playMax = max + new Vector2(p.gap);
        layout.cannon = CannonSpot(layout, perSide[(int)PileSide.Top], p.gap);
        return layout;
    }

    // In the row behind the board, right of its piles, when the row leaves the cannon room inside the board's
    // width and clear of the obstacles (the row then moves left to make it): it adds nothing to the depth a
    // portrait screen must show. Else beyond everything, in the middle.
    static Vector3 CannonSpot(LevelLayout layout, List<PilePlan> far, float gap)
    {
        float half = CannonBuilder.HALF_SIZE;
        float rowStart = far.Count == 0 ? 0f : far.Min(p => p.center.X - p.size.X * 0.5f);
        float rowEnd = far.Count == 0 ? 0f : far.Max(p => p.center.X + p.size.X * 0.5f);
        float shift = far.Count == 0 ? 0f : (gap + half * 2f) * 0.5f;
        var spot = new Vector2(rowEnd - shift + (far.Count == 0 ? 0f : gap + half), layout.ringMax.Y + gap + half);
        // Obstacles near the row are placed around its piles as they lie: then nothing moves.
        var rowMin = new Vector2(rowStart - shift - gap, layout.ringMax.Y);
        var rowMax = new Vector2(spot.X + half + gap, far.Count == 0 ? spot.Y + half + gap : MathF.Max(spot.Y + half, far.Max(p => p.center.Z + p.size.Y * 0.5f)) + gap);
        bool room = rowStart - shift >= layout.boardMin.X && spot.X + half <= layout.boardMax.X
            && layout.obstacles.All(o => o.max.X < rowMin.X || o.min.X > rowMax.X || o.max.Y < rowMin.Y || o.min.Y > rowMax.Y);
        if (!room) return CannonBuilder.DefaultPosition(layout.playMin, layout.playMax);
        foreach (var plan in far)
        {
            plan.center.X -= shift;
            for (int i = 0; i < plan.positions.Count; i++) plan.positions[i] -= new Vector3(shift, 0f, 0f);
            plan.lockPosition.X -= shift;
        }
        return new Vector3(spot.X, 0f, spot.Y);
    }

    /// <summary>The share of the board's width the row of piles before it may take.</summary>
    const float NEAR_ROW_SHARE = 0.85f;

    /// <summary>The most layers a pile is stacked to.</summary>
    const int MAX_LAYERS = 3;

    /// <summary>A pile gets another layer only while each of its layers keeps more pieces than this.</summary>
    const int MIN_LAYER_PIECES = 12;

    // Piles are wider along their side than deep, so they stay close to the board.
    static (int along, int across, int perLayer) Shape(int count, int layers)
    {
        int perLayer = Math.Max(1, (count + layers - 1) / layers);
        int along = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(perLayer * 2f)));
        return (along, Math.Max(1, (perLayer + along - 1) / along), perLayer);
    }

    static float RowLength(List<int> ids, (int along, int across, int perLayer)[] shapes, float pitch, float gap) =>
        ids.Sum(id => shapes[id].along * pitch) + gap * (ids.Count - 1);

    // Pieces relative to the pile's centre: rows along the side, then layers upward, bottom layer first.
    static void FillPieces(PilePlan plan, int count, int along, int across, float pitch, float cs)
    {
        bool horizontal = plan.side is PileSide.Bottom or PileSide.Top;
        int perLayer = along * across;
        for (int k = 0; k < count; k++)
        {
            int layer = k / perLayer;
            int inLayer = k % perLayer;
            int a = inLayer % along, b = inLayer / along;
            float u = (a - (along - 1) * 0.5f) * pitch;
            float v = (b - (across - 1) * 0.5f) * pitch;
            // Upper layers are offset by half a pitch so they rest on four pieces, like laid bricks.
            if (layer % 2 == 1) { u += pitch * 0.25f; v += pitch * 0.25f; }
            float y = BoardShapes.PieceRestY(cs, layer);
            plan.positions.Add(horizontal ? new Vector3(u, y, v) : new Vector3(v, y, u));
        }
        int usedLayers = count == 0 ? 1 : (count + perLayer - 1) / perLayer;
        plan.lockPosition = new Vector3(0f, BoardShapes.PieceRestY(cs, usedLayers) + 0.9f * MathF.Max(cs, 1f), 0f);
    }

    static void PlaceRow(LevelLayout layout, List<PilePlan> row, PileSide side, float gap)
    {
        if (row.Count == 0) return;
        bool horizontal = side is PileSide.Bottom or PileSide.Top;
        float length = -gap;
        foreach (var plan in row)
        {
            length += (horizontal ? plan.size.X : plan.size.Y) + gap;
        }
        float cursor = -length * 0.5f;
        foreach (var plan in row)
        {
            float extent = horizontal ? plan.size.X : plan.size.Y;
            float along = cursor + extent * 0.5f;
            cursor += extent + gap;
            // The pile's near edge keeps the gap to the ring; piles of one side share their near edge.
            float own = horizontal ? plan.size.Y : plan.size.X;
            float c = side switch
            {
                PileSide.Bottom => layout.ringMin.Y - gap - own * 0.5f,
                PileSide.Top => layout.ringMax.Y + gap + own * 0.5f,
                PileSide.Left => layout.ringMin.X - gap - own * 0.5f,
                _ => layout.ringMax.X + gap + own * 0.5f,
            };
            plan.center = horizontal ? new Vector3(along, 0f, c) : new Vector3(c, 0f, along);
        }
    }

    static void Offset(PilePlan plan)
    {
        for (int i = 0; i < plan.positions.Count; i++) plan.positions[i] += plan.center;
        plan.lockPosition += plan.center;
    }
}
