/*
 * Pins down how GridHandler turns world positions into cells and what it does beyond its edges. A
 * cell's centre lies at the origin plus its index times the tile size, and the nearest centre in x
 * and y wins. Reads and writes outside the grid are harmless: they return the default value or do
 * nothing.
 */
using System.Numerics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Tests.Foundation;

public sealed class GridHandlerTests
{
    [Theory]
    [InlineData(0.4f, 0.4f, 0, 0)]
    [InlineData(0.6f, 0.4f, 1, 0)]
    [InlineData(-0.4f, 1.6f, 0, 2)]
    [InlineData(2.49f, 2.51f, 2, 3)]
    public void World_positions_map_to_the_nearest_cell_centre(float x, float y, int cellX, int cellY)
    {
        var grid = new GridHandler<string>(4, 4, 1f, Vector3.Zero);
        grid.Set(cellX, cellY, "here");
        // The z of 99 must not affect which cell is found.
        Assert.Equal("here", grid.Get(new Vector3(x, y, 99f)));
        Assert.Equal((cellX, cellY), grid.CellOf(new Vector3(x, y, 0f)));
    }

    [Fact]
    public void Tile_size_and_origin_scale_and_shift_the_cells()
    {
        var grid = new GridHandler<int>(5, 5, 2f, new Vector3(10, -4, 0));
        // In tiles of 2 from x = 10, 10.9 is 0.45 tiles away and stays in cell 0, while 11.1 is
        // 0.55 away and falls to cell 1.
        Assert.Equal((0, 0), grid.CellOf(new Vector3(10.9f, -4.9f, 0)));
        Assert.Equal((1, 0), grid.CellOf(new Vector3(11.1f, -4f, 0)));
        Assert.Equal((2, 3), grid.CellOf(new Vector3(14f, 2f, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridHandler<int>(2, 2, 0f, Vector3.Zero));
    }

    [Fact]
    public void Cells_outside_the_grid_read_empty_and_ignore_writes()
    {
        var grid = new GridHandler<string>(3, 2, 1f, Vector3.Zero);
        grid.Set(-1, 0, "lost");
        grid.Set(3, 0, "lost");
        grid.Set(0, 2, "lost");
        Assert.Null(grid.Get(-1, 0));
        Assert.Null(grid.Get((3, 1)));
        Assert.Null(grid.Get(new Vector3(-5, 0, 0)));
        // NaN has no nearest cell, so it must read as empty too.
        Assert.Null(grid.Get(new Vector3(float.NaN, 0, 0)));
        // The three rejected writes must not have wrapped round into some other cell either.
        Assert.All(grid.Get().Cast<string?>(), Assert.Null);
        Assert.False(grid.IsValid(3, 0));
        Assert.True(grid.IsValid((2, 1)));

        grid.Set(2, 1, "kept");
        Assert.Equal("kept", grid.Get((2, 1)));
        Assert.Equal("kept", grid.Get()[2, 1]);
    }
}
