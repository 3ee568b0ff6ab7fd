/*
 * Checks how tiles are made from pixels, how they pair with pieces, what a placement pays, and how
 * tiles move. Each test starts a BoardFixture on a picture one pixel tall and finds its tiles
 * through the grid or through levelTiles, which is keyed by colour. Placing a piece goes through
 * the tile to the wallet, the shown text and the count of open tiles; when that count reaches zero
 * the game ends and a celebration follows. Time passes only when a test steps the runtime.
 */
using System.Numerics;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Level;
using MosaicCrew.Player;
using static MosaicCrew.Tests.Level.BoardFixture;

namespace MosaicCrew.Tests.Level;

public class LevelTilesTests
{
    [Fact]
    public void Holes_make_no_tiles_and_names_carry_pixel_and_tile_index()
    {
        var f = new BoardFixture(Row(Red, Color.clear, Red)).Start();
        var grid = f.Tiles.GetGridTiles();
        Assert.Equal((3, 1), (grid.GetLength(0), grid.GetLength(1)));
        Assert.Null(grid[1, 0]);
        Assert.Equal("Level Tile [0, 0] - [0, 0]", grid[0, 0]!.Name);
        Assert.Equal("Level Tile [2, 0] - [2, 0]", grid[2, 0]!.Name);
        Assert.Equal(2, f.Tiles.tilesAmount);
        // The list for a colour holds real tiles only, in grid order, so the hole between them
        // leaves no null.
        Assert.Equal(new[] { grid[0, 0], grid[2, 0] }, f.Tiles.levelTiles[Red]);
        // Tiles stand on the board's grid, a quarter tile below the ground, scaled by the cell size.
        Assert.Equal(new Vector3(-1f, -0.25f, 0f), grid[0, 0]!.Transform.Position);
        // The board is centred on the origin and the hole keeps its place: three cells stand at x
        // = -1, 0 and 1, not two side by side.
        Assert.Equal(new Vector3(1f, -0.25f, 0f), grid[2, 0]!.Transform.Position);
    }

    [Fact]
    public void Cell_scale_2_makes_blocks_in_row_order_and_binds_pieces_in_creation_order()
    {
        var f = new BoardFixture(Row(Color.clear, Red), cellScale: 2).Start();
        var tiles = f.Tiles.levelTiles[Red];
        // With scale 2, pixel 1 covers tile columns 2 and 3 and rows 0 and 1. The name gives the
        // pixel first and the tile second, and x runs before y.
        Assert.Equal(new[] { "Level Tile [1, 0] - [2, 0]", "Level Tile [1, 0] - [3, 0]", "Level Tile [1, 0] - [2, 1]", "Level Tile [1, 0] - [3, 1]" },
            tiles.Select(t => t.Name));
        var group = f.Group(Red);
        // The first tile asks for the group's first piece, the second for its second, and so on;
        // the check after this follows one link back from the piece.
        Assert.Equal(group.currentPuzzles, tiles.Select(t => t.puzzleRequested));
        Assert.Same(tiles[1], group.currentPuzzles[1].levelTile);
        // The group's index has moved past all four pieces, one for each tile bound.
        Assert.Equal(4, group.index);
    }

    [Fact]
    public void A_tile_pays_its_earnings_and_the_last_placement_empties_the_count()
    {
        var f = new BoardFixture(Row(Red, Red)).Start();
        var flow = MosaicCrew.Gameplay.GameplayManager.instance!;
        // The game is started first so that the false flag checked below is the result of the last
        // placement and not of a game that never began.
        flow.GameStarted();
        var tiles = f.Tiles.levelTiles[Red];
        tiles[0].OnPuzzlePlaced(2.5f);
        Assert.Equal(2.5f, f.Wallet.GetMoney());
        Assert.Equal(new[] { "+2.5" }, f.ShownTexts());
        Assert.True(tiles[0].isCompleted);
        Assert.Equal(1, f.Tiles.tilesAmount);
        // A placement that earns nothing (a restored save) still counts and may finish the board.
        tiles[1].OnPuzzlePlaced(0f);
        // Zero earnings leave the wallet at 2.5 and show no second text, while the count still
        // falls from 1 to 0.
        Assert.Equal(2.5f, f.Wallet.GetMoney());
        Assert.Single(f.ShownTexts());
        Assert.Equal(0, f.Tiles.tilesAmount);
        Assert.False(flow.gameStarted);
        // A second later the finished board celebrates.
        var rest = tiles.Select(t => t.Transform.Position.Y).ToArray();
        bool hopped = false;
        // Ninety frames are 1.5 seconds, enough for the one-second wait and the start of a hop.
        // Each frame is checked because a hop ends back at rest and a single late look could miss
        // it.
        for (int i = 0; i < 90 && !hopped; i++)
        {
            f.Runtime.Step(1f / 60f);
            hopped = tiles.Where((t, k) => t.Transform.Position.Y != rest[k]).Any();
        }
        Assert.True(hopped);
    }

    [Theory]
    [InlineData(LevelTilesEffectManager.EffectType.Shockwave)]
    [InlineData(LevelTilesEffectManager.EffectType.Wave_Vertical)]
    [InlineData(LevelTilesEffectManager.EffectType.Wave_Horizontal)]
    [InlineData(LevelTilesEffectManager.EffectType.Row_Wave_Vertcial)]
    [InlineData(LevelTilesEffectManager.EffectType.Row_Wave_Horizontal)]
    public void Every_celebration_makes_even_a_board_smaller_than_its_first_ring_hop(LevelTilesEffectManager.EffectType effect)
    {
        var f = new BoardFixture(Row(Red, Red)).Start();
        var tiles = f.Tiles.levelTiles[Red];
        var rest = tiles.Select(t => t.Transform.Position.Y).ToArray();
        LevelTilesEffectManager.instance!.GameFinished(effect, false);
        bool hopped = false;
        // The pattern is called directly here, without the wait after a finished board, so one
        // second of frames is enough.
        for (int i = 0; i < 60 && !hopped; i++)
        {
            f.Runtime.Step(1f / 60f);
            hopped = tiles.Where((t, k) => t.Transform.Position.Y != rest[k]).Any();
        }
        Assert.True(hopped);
    }

    [Fact]
    public void The_jump_hops_in_place_after_its_delay_and_the_pulse_returns_to_its_scale()
    {
        var f = new BoardFixture(Row(Red)).Start();
        var tile = f.Tiles.levelTiles[Red][0];
        var start = tile.Transform.Position;
        tile.PlayEffect(LevelTile.EffectType.Jump, 0.5f);
        // With a delay of 0.5, the tile is still at 0.4 seconds, 0.2 seconds into its jump at 0.7,
        // and back at exactly its start by 1.7.
        f.Steps(0.4f);
        Assert.Equal(start, tile.Transform.Position);
        f.Steps(0.3f);
        Assert.True(tile.Transform.Position.Y > start.Y + 0.3f);
        f.Steps(1f);
        Assert.Equal(start, tile.Transform.Position);

        var scale = tile.Transform.LocalScale;
        tile.PlayEffect(LevelTile.EffectType.Scale, 0f);
        // One duration carries the scale out to its peak and a second brings it back. The extra
        // 0.1 seconds lets the return finish, since the final scale is compared with the starting
        // one.
        f.Steps(tile.effectHelpers[0].duration);
        Assert.True(tile.Transform.LocalScale.X > scale.X * 1.4f);
        f.Steps(tile.effectHelpers[0].duration + 0.1f);
        Assert.Equal(scale, tile.Transform.LocalScale);
    }
}
