/*
 * Pins down the figures a level preset derives from its picture: the board's centre, the ring of
 * border and idle points around it, and the number of cells. Preset makes a picture of a given
 * size with some or all of its pixels filled, and the tests compare the results with numbers
 * worked out by hand.
 */
using System.Numerics;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Level;

public class LevelPresetGeometryTests
{
    static readonly Color Red = Color.FromBytes(220, 40, 40);

    /// <summary>
    /// A negative boardPixels fills the whole picture. Otherwise pixels are set row by row: 10 in a
    /// picture 5 wide fill rows 0 and 1 and leave the rest as holes.
    /// </summary>
    static LevelPreset Preset(int w, int h, int cellScale = 1, float cellSize = 1f, int boardPixels = -1)
    {
        var image = new PixelImage(w, h);
        int n = boardPixels < 0 ? w * h : boardPixels;
        for (int i = 0; i < n; i++) image.SetPixel(i % w, i / w, Red);
        return new LevelPreset { texture = image, cellScale = cellScale, cellSize = cellSize };
    }

    // width, height, cellScale, cellSize, centre x/z, idle points, spacing of the first two idle points
    [Theory]
    [InlineData(2, 2, 1, 1f, -0.5f, -0.5f, 24, 1f)]
    [InlineData(2, 2, 2, 1f, -1.5f, -1.5f, 24, 2f)]
    [InlineData(1, 1, 1, 1f, 0f, 0f, 16, 1f)]
    [InlineData(5, 3, 1, 0.5f, -1f, -0.5f, 40, 0.5f)]
    public void Centre_and_idle_ring_follow_the_picture_size(int w, int h, int sc, float cs, float cx, float cz, int idle, float spacing)
    {
        var p = Preset(w, h, sc, cs);
        // Each centre coordinate is half a cell minus half the board: for 2 pixels at scale 2 and
        // size 1 that is 0.5 - 2 = -1.5.
        Assert.Equal(new Vector3(cx, 0f, cz), p.WorldCenter());
        var points = p.GetIdlePoints();
        Assert.Equal(idle, points.Count);
        // The count depends on the picture's size and not on the scale: 5 by 3 gives 20 + 12 + 8 =
        // 40.
        Assert.Equal(4 * w + 4 * h + 8, points.Count);
        Assert.Equal(spacing, points[1].Z - points[0].Z);
        Assert.Equal(points.Count, points.Distinct().Count());
        Assert.All(points, q => Assert.Equal(0f, q.Y));
    }

    [Fact]
    public void Idle_points_of_a_2x2_picture_begin_above_the_left_column()
    {
        // The centre is (-0.5, -0.5), so the first border position (-1, 2) becomes (-1.5, 1.5).
        // Points two blocks out lie at 2.5 or -2.5, which the limit of 2 below picks out.
        var points = Preset(2, 2).GetIdlePoints();
        Assert.Equal(new[]
        {
            new Vector3(-1.5f, 0, 1.5f), new Vector3(-1.5f, 0, 2.5f), new Vector3(-1.5f, 0, -1.5f),
            new Vector3(-1.5f, 0, -2.5f), new Vector3(-0.5f, 0, 1.5f),
        }, points.Take(5));
        // The outer ring has no corners: nothing two blocks out in both x and z.
        Assert.DoesNotContain(points, q => MathF.Abs(q.X) > 2f && MathF.Abs(q.Z) > 2f);
    }

    [Fact]
    public void Border_positions_are_relative_to_tile_zero_and_fresh_on_every_call()
    {
        var p = Preset(2, 2, 2);
        var a = p.GetBorderPositions();
        // One column left of tile zero and one row past the last, (-1, 2), times the cell scale of
        // 2.
        Assert.Equal(new Vector3(-2f, 0f, 4f), a[0]);
        // Emptying the returned list must not affect the next call, so the preset may not hand out
        // a list it keeps.
        a.Clear();
        Assert.Equal(24, p.GetBorderPositions().Count);
    }

    [Theory]
    [InlineData(10, 3, 60)]
    [InlineData(4, 1, 8)]
    [InlineData(0, 2, 0)]
    public void Cells_amount_grows_by_twice_the_cell_scale_per_board_pixel(int boardPixels, int sc, int expected)
    {
        // For example 10 pixels at scale 3 give 10 * 2 * 3 = 60 cells, and no pixels give 0.
        Assert.Equal(expected, Preset(5, 4, sc, 1f, boardPixels).CellsAmount());
    }

    [Fact]
    public void Only_all_zero_pixels_are_holes()
    {
        // White without opacity and opaque black both count as board pixels; only the middle one
        // is a hole. Two pixels at the default scale give 2 * 2 = 4.
        var image = PixelImage.FromRows(new[] { new Color(1, 1, 1, 0), Color.clear, new Color(0, 0, 0, 1) });
        var p = new LevelPreset { texture = image };
        Assert.Equal(4, p.CellsAmount());
        Assert.False(LevelPreset.IsClear(new Color(1, 1, 1, 0)));
        Assert.True(LevelPreset.IsClear(new Color(0, 0, 0, 0)));
    }

    [Fact]
    public void A_settings_entry_shows_its_own_colour_until_told_otherwise()
    {
        var s = new LevelPuzzleSettings(Red);
        Assert.Equal(Red, s.pixelColor);
        Assert.Equal(Red, s.targetColor);
        Assert.Equal(0, s.colorAmount);
    }

    [Fact]
    public void Centre_uses_single_precision_in_the_written_order()
    {
        var p = Preset(7, 3, 3, 0.3f);
        float cs = 0.3f, sc = 3f;
        // The comparison is exact, so the operations stand in the order the preset must use.
        // Grouping them differently can change the last bit of a float.
        float x = cs * 0.5f - (cs * 7 * sc) * 0.5f;
        Assert.Equal(x, p.WorldCenter().X);
        var ring = p.GetBorderPositions();
        Assert.Equal(cs * -1 * sc, ring[0].X);
        // Row 4 is one beyond the first border row of a picture 3 high, which is row 3.
        Assert.Equal(cs * 4 * sc, ring[1].Z);
    }
}
