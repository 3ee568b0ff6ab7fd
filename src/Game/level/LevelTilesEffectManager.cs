/*
 * Makes the tiles of the board hop in one of five orders. GameFinished takes a pattern, random or
 * given, and looks up its method in actionByType. That method reads the grid from
 * LevelTilesManager and hands each tile a jump with its own delay, so the whole wave is scheduled
 * in one call and then plays out through the tiles' tweens. With loop set, it also starts a wait
 * that runs the same pattern again.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;
using System.Numerics;

namespace MosaicCrew.Level;

/// <summary>The finished board's celebration: tiles hop one after another in one of five patterns.</summary>
public sealed class LevelTilesEffectManager : Singleton<LevelTilesEffectManager>
{
    /// <summary>
    /// The values must run from 0 without gaps, because the random pick casts a number to this
    /// type, and each needs an entry in BuildActions or the lookup in GameFinished throws.
    /// </summary>
    public enum EffectType
    {
        Shockwave = 0,
        Wave_Vertical = 1,
        Wave_Horizontal = 2,
        Row_Wave_Vertcial = 3,
        Row_Wave_Horizontal = 4,
    }

    /// <summary>
    /// Seconds from the scheduling of one wave to the next, not from its last hop: the patterns
    /// call Loop right after handing out the delays.
    /// </summary>
    public const float LOOP_DELAY = 10f;

    public float radius = 1f;
    public float shockwaveDelay = 0.05f;
    public float delayWaveVertical = 0.01f;
    public float delayWaveHorizontal = 0.01f;
    public float delayRowWaveVertical = 0.01f;
    public float delayRowWaveHorizontal = 0.01f;

    [RuntimeState] public Dictionary<EffectType, Action<bool>>? actionByType;

    protected override void Started() => BuildActions();

    void BuildActions()
    {
        actionByType = new Dictionary<EffectType, Action<bool>>
        {
            [EffectType.Shockwave] = ShockWave,
            [EffectType.Wave_Vertical] = WaveVertical,
            [EffectType.Wave_Horizontal] = WaveHorizontal,
            [EffectType.Row_Wave_Vertcial] = RowWaveVertical,
            [EffectType.Row_Wave_Horizontal] = RowWaveHorizontal,
        };
    }

    public void GameFinished(bool loop) => GameFinished((EffectType)Rng.Range(0, Enum.GetValues<EffectType>().Length), loop);

    public void GameFinished(EffectType effectType, bool loop)
    {
        // Called before the first frame (a level won while it starts) the table is not built yet.
        if (actionByType == null) BuildActions();
        actionByType![effectType](loop);
    }

    void ShockWave(bool loop)
    {
        var tiles = GetLevelGrids();
        // A local copy grows with the rings, so the field keeps its first size for the next loop.
        float r = radius;
        int k = 0;
        // Ends once the ring has passed the farthest tile: a tile that never falls in range (destroyed, or
        // at a broken position) cannot keep the frame in here.
        float farthest = 0f;
        foreach (var t in tiles)
        {
            float d = Vector3.Distance(t.Transform.Position, Vector3.Zero);
            if (d > farthest && float.IsFinite(d)) farthest = d;
        }
        // At least one ring: on a board smaller than the first ring every tile hops at once.
        int steps = (int)Math.Clamp(MathF.Ceiling((farthest - r) / 0.2f) + 2f, 1f, 100_000f);
        // With radius 1 and the farthest tile at 5, 20 + 2 = 22 rings run and the last reaches
        // about 5.2, just past that tile.
        for (int step = 0; step < steps && tiles.Count > 0; step++)
        {
            foreach (var t in tiles.GetClosest(Vector3.Zero, r))
            {
                // Taken out so that a later, wider ring does not make the tile hop again; this
                // needs GetClosest to hand back a list of its own.
                tiles.Remove(t);
                t.PlayEffect(LevelTile.EffectType.Jump, shockwaveDelay * k);
            }
            // Counts empty rings too, so the delay follows the distance from the centre and not
            // the number of tiles.
            k++;
            r += 0.2f;
        }
        if (loop) Loop(EffectType.Shockwave, LOOP_DELAY);
    }

    void WaveVertical(bool loop)
    {
        var grid = Grid();
        // Counts tiles, not cells: a gap in the picture adds no pause, and at 0.01 the hundredth
        // tile hops after 0.99 seconds.
        int n = 0;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is { } t) { t.PlayEffect(LevelTile.EffectType.Jump, delayWaveVertical * n); n++; }
        if (loop) Loop(EffectType.Wave_Vertical, LOOP_DELAY);
    }

    void WaveHorizontal(bool loop)
    {
        var grid = Grid();
        int n = 0;
        for (int y = 0; y < grid.GetLength(1); y++)
            for (int x = 0; x < grid.GetLength(0); x++)
                if (grid[x, y] is { } t) { t.PlayEffect(LevelTile.EffectType.Jump, delayWaveHorizontal * n); n++; }
        if (loop) Loop(EffectType.Wave_Horizontal, LOOP_DELAY);
    }

    /// <summary>
    /// Tiles that share an x hop together. The delay comes from the grid index, so empty columns
    /// still take their time: x = 10 starts at 0.1 seconds.
    /// </summary>
    void RowWaveVertical(bool loop)
    {
        var grid = Grid();
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                grid[x, y]?.PlayEffect(LevelTile.EffectType.Jump, delayRowWaveVertical * x);
        if (loop) Loop(EffectType.Row_Wave_Vertcial, LOOP_DELAY);
    }

    void RowWaveHorizontal(bool loop)
    {
        var grid = Grid();
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                grid[x, y]?.PlayEffect(LevelTile.EffectType.Jump, delayRowWaveHorizontal * y);
        if (loop) Loop(EffectType.Row_Wave_Horizontal, LOOP_DELAY);
    }

    void Loop(EffectType effectType, float delay)
    {
        Log.Info($"Loop({effectType}, {delay.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        StartRoutine(Invoker.WaitAndInvoke(() => GameFinished(effectType, true), delay));
    }

    /// <summary>
    /// A new list on each call, so ShockWave can empty it without touching the grid; empty cells
    /// and destroyed tiles are left out.
    /// </summary>
    List<LevelTile> GetLevelGrids()
    {
        var grid = Grid();
        var list = new List<LevelTile>();
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is { IsAlive: true } t) list.Add(t);
        return list;
    }

    static LevelTile?[,] Grid() => LevelTilesManager.instance!.GetGridTiles();
}
