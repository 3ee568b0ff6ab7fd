/*
 * Tests the surface's own path search, and how carved obstacles change it, on small layouts whose
 * answers can be worked out by hand. Most tests block some ground, call CalculatePath into the
 * shared path object and check its status, corners and length. Others move, turn or remove
 * obstacles, stepping the host where the change is only expected after a step. AssertWalkable uses
 * SegmentBlocked to check the legs between neighbouring corners.
 */
using System.Numerics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tests.Navigation;

public sealed class PathTests
{
    readonly NavScene s = new();
    /// <summary>
    /// Reused for several queries within a test, so a search must replace whatever the one before
    /// it left here.
    /// </summary>
    readonly NavPath path = new();

    /// <summary>
    /// A path with fewer than two corners has no segments and passes, so callers also check the
    /// status or the corners.
    /// </summary>
    void AssertWalkable(NavPath p)
    {
        for (int i = 1; i < p.CornerCount; i++)
            Assert.False(s.Surface.SegmentBlocked(p.Corners[i - 1], p.Corners[i]), $"segment {i} crosses a blocked cell");
    }

    [Fact]
    public void Open_ground_gives_a_straight_complete_path_from_start_to_the_exact_point()
    {
        // The target is not a cell centre, so the check on the last corner shows that the path
        // ends at the exact point asked for.
        var status = s.Surface.CalculatePath(new Vector3(-8f, 0f, -8f), new Vector3(7.3f, 0f, 6.1f), path);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(-8f, 0f, -8f), path.Corners[0]);
        Assert.Equal(new Vector3(7.3f, 0f, 6.1f), path.Corners[1]);
    }

    [Fact]
    public void A_path_around_a_wall_has_few_corners_cuts_no_blocked_corner_and_is_close_to_the_shortest()
    {
        // The wall covers z = -4 to 8 and the walk runs along z = 2, so both ends are equally far
        // and either way round is right.
        s.Surface.AddBlockedBox(new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 12f));
        var from = new Vector3(-5f, 0f, 2f);
        var to = new Vector3(5f, 0f, 2f);
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(from, to, path));
        Assert.InRange(path.CornerCount, 3, 5);
        AssertWalkable(path);
        // Around the end of the wall at z = -4 (plus the carve margin): two straight legs.
        float around = 2f * MathF.Sqrt(5.75f * 5.75f + 6.25f * 6.25f);
        // The estimate is about 17, which allows 16.5 to 18.0; the straight line through the wall
        // would be only 10.
        Assert.InRange(path.Length, around * 0.97f, around * 1.06f);
    }

    public enum Case { InsideBlockedBox, WalledOffPocket, OffTheSurface }

    [Theory]
    [InlineData(Case.InsideBlockedBox)]
    [InlineData(Case.WalledOffPocket)]
    [InlineData(Case.OffTheSurface)]
    public void An_unreachable_point_gives_a_partial_path_ending_at_the_nearest_reachable_cell(Case c)
    {
        var target = c switch
        {
            Case.InsideBlockedBox => new Vector3(5f, 0f, 0f),
            Case.WalledOffPocket => new Vector3(6f, 0f, 6f),
            _ => new Vector3(14f, 0f, 0f),
        };
        if (c == Case.InsideBlockedBox) s.Surface.AddBlockedBox(new Vector3(5f, 0f, 0f), new Vector3(2f, 1f, 2f));
        // The 4.5 long sides overlap at the corners, which leaves no opening. The pocket inside
        // stays free but cannot be reached.
        if (c == Case.WalledOffPocket)
        {
            // A closed square ring around (6, 6).
            s.Surface.AddBlockedBox(new Vector3(6f, 0f, 4f), new Vector3(4.5f, 1f, 0.5f));
            s.Surface.AddBlockedBox(new Vector3(6f, 0f, 8f), new Vector3(4.5f, 1f, 0.5f));
            s.Surface.AddBlockedBox(new Vector3(4f, 0f, 6f), new Vector3(0.5f, 1f, 4.5f));
            s.Surface.AddBlockedBox(new Vector3(8f, 0f, 6f), new Vector3(0.5f, 1f, 4.5f));
        }

        var status = s.Surface.CalculatePath(new Vector3(-6f, 0f, 0f), target, path);

        Assert.Equal(NavPathStatus.Partial, status);
        AssertWalkable(path);
        var end = path.Corners[^1];
        float expected = c switch
        {
            Case.InsideBlockedBox => 1.25f,   // box half size 1 + carve margin 0.25
            Case.WalledOffPocket => 2.5f,     // ring half size 2.25 + carve margin 0.25
            _ => 4f,                          // beyond the surface's edge at x = 10
        };
        // The extra 0.25 is one cell of slack, because the path ends in the nearest reachable cell
        // and not on the exact edge. For the target at x = 14, 3.99 to 4.25 is accepted.
        Assert.InRange(NavScene.Flat(end, target), expected - 0.01f, expected + 0.25f);
    }

    [Fact]
    public void A_start_far_off_the_surface_is_invalid_and_one_just_off_it_is_snapped_on()
    {
        Assert.Equal(NavPathStatus.Invalid, s.Surface.CalculatePath(new Vector3(30f, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(0, path.CornerCount);

        s.Surface.AddBlockedBox(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // This start is inside the box, so the first corner has to be moved to free ground and
        // will differ from the point passed in.
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(new Vector3(0.1f, 0f, 0f), new Vector3(4f, 0f, 0f), path));
        Assert.True(s.Surface.IsWalkable(path.Corners[0]));
        // Only 0.3 beyond the edge at x = 10, which is still snapped on, unlike the start 20 units
        // away.
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(new Vector3(10.3f, 0f, 0f), new Vector3(4f, 0f, 0f), path));
    }

    [Fact]
    public void A_start_shut_in_a_single_cell_reaches_nothing()
    {
        // Five by five cells of size 1, centred on whole numbers from -2 to 2. With no carve
        // margin, the boxes below block the eight cells around (0, 0) and nothing else.
        s.Surface.Configure(Vector3.Zero, new Vector2(5f, 5f), 1f);
        s.Surface.CarveMargin = 0f;
        s.Surface.AddBlockedBox(new Vector3(-1f, 0f, 0f), new Vector3(0.8f, 1f, 3f));
        s.Surface.AddBlockedBox(new Vector3(1f, 0f, 0f), new Vector3(0.8f, 1f, 3f));
        s.Surface.AddBlockedBox(new Vector3(0f, 0f, 1f), new Vector3(0.8f, 1f, 0.8f));
        s.Surface.AddBlockedBox(new Vector3(0f, 0f, -1f), new Vector3(0.8f, 1f, 0.8f));
        // Invalid rather than Partial, because there is no other cell to walk to. A target within
        // the start's own cell is still Complete, as the next check shows.
        Assert.Equal(NavPathStatus.Invalid, s.Surface.CalculatePath(Vector3.Zero, new Vector3(2f, 0f, 2f), path));
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(Vector3.Zero, new Vector3(0.2f, 0f, 0.1f), path));
    }

    [Fact]
    public void No_path_slips_diagonally_between_two_blocked_cells_touching_at_a_corner()
    {
        s.Surface.Configure(Vector3.Zero, new Vector2(4f, 4f), 1f);
        s.Surface.CarveMargin = 0f;
        // Cells (1,2) and (2,1) blocked, touching at the point (0, 0); (1,1) and (2,2) free.
        s.Surface.AddBlockedBox(new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 1f, 0.5f));
        s.Surface.AddBlockedBox(new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), path));
        Assert.True(path.CornerCount >= 3, "goes around, not through the touching corners");
        AssertWalkable(path);
        // The straight line passes exactly through the shared point (0, 0), and that touch must
        // count as blocked.
        Assert.True(s.Surface.SegmentBlocked(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f)));
    }

    [Fact]
    public void A_moving_obstacle_first_blocks_the_gap_and_frees_it_once_it_has_moved_on()
    {
        s.WallWithGap(2f);
        var from = new Vector3(-5f, 0f, 0f);
        var to = new Vector3(5f, 0f, 0f);
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(from, to, path));

        // At 2.5 deep it covers z = -1.25 to 1.25 and overlaps both wall ends at -1 and 1, so the
        // gap is fully shut.
        var obstacle = s.Obstacle(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 2.5f));
        Assert.Equal(NavPathStatus.Partial, s.Surface.CalculatePath(from, to, path));

        var agent = s.Agent(from);
        s.Host.Step(1);
        Assert.True(agent.SetDestination(to));
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        s.Host.Run(3f);
        Assert.True(agent.Transform.Position.X < 0f, "it waits on its side");
        // The agent stands at the end of its partial path, yet the distance must still count the
        // ground left to the real destination.
        Assert.True(agent.remainingDistance > 4f, "a partial path does not read as arrival");

        // Pushed out of the gap over a second, as a worker would push it.
        for (int f = 0; f < 60; f++)
        {
            // Only the transform changes, 3 units over 60 steps, so the obstacle has to notice the
            // move and recarve by itself. It ends at z = 1.75 to 4.25, clear of the gap.
            obstacle.Transform.Position += new Vector3(0f, 0f, 3f / 60f);
            s.Host.Step(1);
        }
        Assert.Equal(NavPathStatus.Complete, s.Surface.CalculatePath(from, to, path));
        // No new destination is set; the waiting agent must find the opened way itself, and its
        // status goes from Partial to Complete.
        Assert.True(s.Host.RunUntil(() => agent.remainingDistance < 0.05f, 6f));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.True(NavScene.Flat(agent.Transform.Position, to) < 0.05f);
    }

    [Fact]
    public void Removing_an_obstacle_frees_its_cells()
    {
        var o = s.Obstacle(new Vector3(2f, 0f, 2f), new Vector3(2f, 1f, 2f));
        Assert.False(s.Surface.IsWalkable(new Vector3(2f, 0f, 2f)));
        // Switching the object off or on must show in the cells at once, while after Destroy the
        // test allows one step.
        o.Owner.SetActive(false);
        Assert.True(s.Surface.IsWalkable(new Vector3(2f, 0f, 2f)));
        o.Owner.SetActive(true);
        Assert.False(s.Surface.IsWalkable(new Vector3(2f, 0f, 2f)));
        o.Owner.Destroy();
        s.Host.Step(1);
        Assert.True(s.Surface.IsWalkable(new Vector3(2f, 0f, 2f)));
    }

    [Fact]
    public void A_turned_obstacle_blocks_its_turned_footprint()
    {
        var o = s.Obstacle(Vector3.Zero, new Vector3(6f, 1f, 0.5f));
        Assert.False(s.Surface.IsWalkable(new Vector3(2.5f, 0f, 0f)));
        // A quarter turn swings the 6 unit length from the x axis to the z axis. The footprint is
        // symmetric, so the direction of the turn does not matter.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f);
        s.Host.Step(1);
        Assert.True(s.Surface.IsWalkable(new Vector3(2.5f, 0f, 0f)));
        Assert.False(s.Surface.IsWalkable(new Vector3(0f, 0f, 2.5f)));
    }

    [Fact]
    public void The_debug_view_shows_bounds_blocked_cells_and_agent_paths()
    {
        // One fixed box and one obstacle, so that blocked cells of both kinds, static and not,
        // turn up in the view.
        s.Surface.AddBlockedBox(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        s.Obstacle(new Vector3(4f, 0f, 4f), new Vector3(1f, 1f, 1f));
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        var view = new NavDebugView();
        s.Surface.FillDebugView(view);
        Assert.Equal(4, view.lines.Count(l => l.kind == NavDebugKind.Bounds));
        Assert.Contains(view.lines, l => l.kind == NavDebugKind.Path);
        Assert.Contains(view.blockedCells, c => c.isStatic);
        Assert.Contains(view.blockedCells, c => !c.isStatic);
        int before = view.lines.Count;
        // Filling the same view again must replace its lines, not add to them.
        s.Surface.FillDebugView(view);
        Assert.Equal(before, view.lines.Count);
    }
}
