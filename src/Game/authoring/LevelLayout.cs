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

    public readonly List<PilePlan> piles = new();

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

        var p = scene.piles;
        float pitch = MathF.Max(p.spacing, BoardShapes.PieceWorldWidth(cs) + 0.04f);
        var perSide = new List<PilePlan>[4];
        for (int s = 0; s < 4; s++) perSide[s] = new List<PilePlan>();
        int alternate = 0;
        for (int id = 0; id < layout.tileCounts.Length; id++)
        {
            PileSide side = id < p.sides.Count ? p.sides[id] : (alternate++ % 2 == 0 ? PileSide.Bottom : PileSide.Top);
            int count = layout.tileCounts[id];
            int layers = Math.Max(1, p.layers > 0 ? p.layers : AutoLayers(count));
            int perLayer = Math.Max(1, (count + layers - 1) / layers);
            // Piles are wider along their side than deep, so they stay close to the board.
            int along = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(perLayer * 2f)));
            int across = Math.Max(1, (perLayer + along - 1) / along);
            var plan = new PilePlan
            {
                presetID = id,
                side = side,
                layers = layers,
                size = side is PileSide.Bottom or PileSide.Top
                    ? new Vector2(along * pitch, across * pitch)
                    : new Vector2(across * pitch, along * pitch),
            };
            FillPieces(plan, count, along, across, pitch, cs);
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
            float r = MathF.Max(o.size.X, o.size.Z);
            foreach (var point in new[] { o.position, o.destination })
            {
                min = Vector2.Min(min, new Vector2(point.X - r, point.Z - r));
                max = Vector2.Max(max, new Vector2(point.X + r, point.Z + r));
            }
        }
        layout.playMin = min - new Vector2(p.gap);
        layout.playMax = max + new Vector2(p.gap);
        return layout;
    }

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
