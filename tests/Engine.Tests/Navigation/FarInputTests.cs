/*
 * Feeds huge, infinite and NaN values to obstacles, path queries and the surface's Configure.
 * Obstacles and queries must still get an answer, a vast surface must stay within the cell limit,
 * and a size that cannot form a grid must throw. The shared NavScene supplies the starting surface
 * of 20 by 20 units.
 */
using System.Numerics;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Engine.Tests.Navigation;

/// <summary>Positions, sizes and areas far beyond a level's ground never overflow the grid or eat the memory.</summary>
public sealed class FarInputTests
{
    readonly NavScene s = new();
    readonly NavPath path = new();

    public static TheoryData<Vector3, Vector3> FarObstacles() => new()
    {
        { new Vector3(10000f, 0f, 10000f), new Vector3(1.5f, 1f, 1.5f) },
        { new Vector3(1e6f, 0f, 1e6f), new Vector3(1.5f, 1f, 1.5f) },
        { new Vector3(-1e38f, 0f, 0f), new Vector3(1.5f, 1f, 1.5f) },
        { new Vector3(0f, 0f, 5f), new Vector3(1e6f, 1f, 1e6f) },
        { new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(FarObstacles))]
    public void A_far_or_vast_obstacle_blocks_at_most_the_grid_and_paths_still_answer(Vector3 at, Vector3 size)
    {
        var obstacle = s.Obstacle(at, size);
        obstacle.Owner.Transform.Position = new Vector3(-at.X, 0f, at.Z * 2f);   // moved again: carved anew
        // Recarves at once, without a host step, so the query below sees the moved obstacle.
        obstacle.Recarve(force: true);
        var status = s.Surface.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(1e30f, 0f, -1e30f), path);
        // Accepts any defined status, because the outcome depends on the obstacle; the vast one
        // can cover the start as well.
        Assert.True(Enum.IsDefined(status));
        Assert.False(s.Surface.IsWalkable(new Vector3(1e9f, 0f, 0f)));
        Assert.False(s.Surface.IsWalkable(new Vector3(float.NaN, 0f, 0f)));
    }

    [Theory]
    [InlineData(40000f, 40000f)]   // 160,000 x 160,000 cells at the default size
    [InlineData(1e30f, 10f)]
    public void A_vast_surface_gets_coarser_cells_within_the_cell_limit(float x, float z)
    {
        s.Surface.Configure(Vector3.Zero, new Vector2(x, z));
        // The cast makes the product 64-bit. As an int it could wrap and appear to be under the
        // limit.
        Assert.True((long)s.Surface.Width * s.Surface.Depth <= NavSurface.MaxCells, $"{s.Surface.Width} x {s.Surface.Depth}");
        Assert.True(s.Surface.IsWalkable(Vector3.Zero));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(0f, 10f)]
    public void An_unusable_surface_size_is_refused(float x, float z) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Surface.Configure(Vector3.Zero, new Vector2(x, z)));
}
