/*
 * Measures when tiles begin to move in the patterns played at the end of a level, and checks that
 * a pattern copes with broken tiles and can loop. Each test starts a BoardFixture, notes the
 * tiles' resting heights, calls GameFinished and then steps the runtime by hand. A tile counts as
 * started once its height differs at all from the noted one, so heights must be read after a first
 * step and before the pattern begins.
 */
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Level;
using static MosaicCrew.Tests.Level.BoardFixture;
using Effect = MosaicCrew.Level.LevelTilesEffectManager.EffectType;

namespace MosaicCrew.Tests.Level;

public class LevelTilesEffectManagerTests
{
    // When each tile first leaves its place, in seconds after the pattern starts.
    static Dictionary<(int x, int y), float> Starts(BoardFixture f, Effect effect)
    {
        f.Runtime.Step(1f / 120f);
        var grid = f.Tiles.GetGridTiles();
        // Holes are null in the grid and get no entry, so looking one up in the result would
        // throw.
        var rest = new Dictionary<(int, int), float>();
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] != null) rest[(x, y)] = grid[x, y]!.Transform.Position.Y;
        f.Build.effectManager.GameFinished(effect, false);
        var started = new Dictionary<(int, int), float>();
        // Steps of 5 ms over 200 rounds watch one second. A start is seen only at the end of a
        // step, so the expected ranges reach about two steps past the nominal time.
        const float dt = 0.005f;
        for (int i = 1; i <= 200; i++)
        {
            f.Runtime.Step(dt);
            // Only the first change is kept; a tile that never moves within the second is missing
            // from the result.
            foreach (var (key, y) in rest)
                if (!started.ContainsKey(key) && grid[key.Item1, key.Item2]!.Transform.Position.Y != y) started[key] = i * dt;
        }
        return started;
    }

    [Fact]
    public void The_shockwave_on_3x3_jumps_the_centre_then_the_edges_at_0_05_then_the_corners_at_0_15()
    {
        var f = new BoardFixture(PixelImage.FromRows(new[] { Red, Red, Red }, new[] { Red, Red, Red }, new[] { Red, Red, Red })).Start();
        var s = Starts(f, Effect.Shockwave);
        // Nine entries mean that no tile of the 3 x 3 board stayed still.
        Assert.Equal(9, s.Count);
        Assert.InRange(s[(1, 1)], 0f, 0.011f);
        foreach (var edge in new[] { (0, 1), (2, 1), (1, 0), (1, 2) }) Assert.InRange(s[edge], 0.05f, 0.061f);
        foreach (var corner in new[] { (0, 0), (2, 0), (0, 2), (2, 2) }) Assert.InRange(s[corner], 0.15f, 0.161f);
    }

    [Fact]
    public void Waves_count_only_tiles_and_row_waves_keep_the_column_of_holes()
    {
        var f = new BoardFixture(PixelImage.FromRows(new[] { Red, Red }, new[] { Red, Color.clear })).Start();
        var s = Starts(f, Effect.Wave_Horizontal);
        // Picture rows are given from the top while grid y counts from the bottom, so the hole is
        // cell (1, 0). It takes no turn: the three tiles start at 0, 0.01 and 0.02.
        Assert.InRange(s[(0, 0)], 0f, 0.006f);
        Assert.InRange(s[(0, 1)], 0.01f, 0.016f);
        Assert.InRange(s[(1, 1)], 0.02f, 0.026f);

        var g = new BoardFixture(PixelImage.FromRows(new[] { Color.clear, Red }, new[] { Color.clear, Red })).Start();
        var c = Starts(g, Effect.Row_Wave_Vertcial);
        // Column 0 holds only holes yet keeps its turn, so both tiles of column 1 start together
        // at 0.01 rather than at 0.
        Assert.InRange(c[(1, 0)], 0.01f, 0.016f);
        Assert.InRange(c[(1, 1)], 0.01f, 0.016f);
    }

    [Fact]
    public void The_shockwave_ends_when_a_tile_is_destroyed_or_stands_at_a_broken_position()
    {
        // Of three tiles one is destroyed, one has a NaN position and one is intact; the intact
        // one must still hop.
        var f = new BoardFixture(PixelImage.FromRows(new[] { Red, Red, Red })).Start();
        f.Runtime.Step(1f / 60f);
        var grid = f.Tiles.GetGridTiles();
        grid[0, 0]!.Owner.Destroy();                     // dead until the end of the frame, still in the grid
        grid[1, 0]!.Transform.Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
        var y = grid[2, 0]!.Transform.Position.Y;
        f.Build.effectManager.GameFinished(Effect.Shockwave, false);   // returned: the frame goes on
        f.Steps(0.3f);
        Assert.NotEqual(y, grid[2, 0]!.Transform.Position.Y);
    }

    [Fact]
    public void A_looping_pattern_restarts_after_10_seconds_and_says_so()
    {
        // Capture has to begin before GameFinished, which logs its first loop message at once.
        using var log = new LogCapture();
        var f = new BoardFixture(Row(Red)).Start();
        f.Runtime.Step(1f / 60f);
        var tile = f.Tiles.levelTiles[Red][0];
        var y = tile.Transform.Position.Y;
        f.Build.effectManager.GameFinished(Effect.Row_Wave_Horizontal, true);
        Assert.Contains("Loop(Row_Wave_Horizontal, 10)", log.Messages);
        // At 9.9 seconds the first hop is over and the tile is exactly at rest; at 10.2 it is in
        // its second run. The message then stands twice, once for each run.
        f.Steps(9.9f);
        Assert.Equal(y, tile.Transform.Position.Y);
        f.Steps(0.3f);
        Assert.NotEqual(y, tile.Transform.Position.Y);
        Assert.Equal(2, log.Messages.Count(m => m == "Loop(Row_Wave_Horizontal, 10)"));
    }
}
