/*
 * Drives NavAgent through simulated time and checks what it reports and where it ends up. A
 * typical test places agents on the NavScene surface, sets destinations, advances the headless
 * host by seconds, by steps or until a condition holds, and then reads positions, velocity and
 * path state. The early tests cover one agent's path, speed and turning; later ones cover crowds,
 * blocked spots, disabling, warping and path checks. Some assertions deliberately come before the
 * host advances, because those values must be right at once.
 */
using System.Numerics;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Engine.Tests.Navigation;

public sealed class AgentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no agents or boxes carry
    /// over between them.
    /// </summary>
    readonly NavScene s = new();

    [Fact]
    public void Remaining_distance_is_the_whole_new_path_the_moment_a_destination_is_set()
    {
        s.Surface.AddBlockedBox(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 8f));
        var agent = s.Agent(new Vector3(-4f, 0f, 0f));
        // This 0.2 unit walk leaves the remaining distance near zero, so a value left over from it
        // would stand out after the next SetDestination.
        agent.SetDestination(new Vector3(-4.2f, 0f, 0f));
        s.Host.Run(0.5f);
        Assert.True(agent.remainingDistance < 0.05f);

        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        // No step has run since the new destination was set, so the distance must already come
        // from the new path.
        Assert.Equal(agent.path.Length, agent.remainingDistance, 0.001f);
        // The straight line is about 8.2 units. The wall reaches z = -4 and z = 4, which makes the
        // way round more than 11.
        Assert.True(agent.remainingDistance > 9f, "around the wall, not straight through");
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(new Vector3(4f, 0f, 0f), agent.path.Corners[^1]);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(6f, 1.5f)]
    public void An_agent_cruises_at_its_speed_and_stops_within_its_stopping_distance(float speed, float stoppingDistance)
    {
        var agent = s.Agent(new Vector3(-8f, 0f, -1f), speed, stoppingDistance);
        agent.acceleration = 20f;
        var goal = new Vector3(8f, 0f, 1f);
        agent.SetDestination(goal);
        float cruise = 0f;
        bool arrived = s.Host.RunUntil(() =>
        {
            // Keeping the highest speed seen catches an overshoot as well as a speed that is never
            // reached.
            cruise = MathF.Max(cruise, agent.velocity.Length());
            return agent.velocity.Length() < 1e-3f && agent.remainingDistance <= stoppingDistance + 0.01f;
        }, 16.1f / speed + 1.5f);

        Assert.True(arrived, $"stopped {agent.remainingDistance} from the goal");
        Assert.Equal(speed, cruise, 0.01f);
        float left = NavScene.Flat(agent.Transform.Position, goal);
        // The agent may stop up to 0.2 inside the stopping distance but only 0.01 short of it. At
        // stopping distance 0 the lower bound is negative and only the upper one counts.
        Assert.InRange(left, stoppingDistance - 0.2f, stoppingDistance + 0.01f);
        Assert.Equal(0f, agent.Transform.Position.Y);
        // It faces the way it walked.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(goal - new Vector3(-8f, 0f, -1f))) > 0.95f);
    }

    [Fact]
    public void An_agent_turns_no_faster_than_its_angular_speed()
    {
        var agent = s.Agent(Vector3.Zero);
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(0f, 0f, -5f)); // behind it
        s.Host.Run(1f);
        // Atan2 of X over Z gives the angle from the +Z axis. One second at 90 degrees per second
        // covers half of the 180 degree turn, and Abs accepts a turn to either side.
        float yaw = MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(yaw), 85f, 95f);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_apart_and_still()
    {
        var a = s.Agent(new Vector3(-5f, 0f, 0f));
        // The 0.01 offset in z means the two starts are not exact mirror images of each other.
        var b = s.Agent(new Vector3(5f, 0f, 0.01f));
        var goal = new Vector3(0f, 0f, 3f);
        a.SetDestination(goal);
        b.SetDestination(goal);
        s.Host.Run(5f);
        float gap = NavScene.Flat(a.Transform.Position, b.Transform.Position);
        // Up to a tenth of the combined radii may overlap.
        Assert.True(gap >= (a.radius + b.radius) * 0.9f, $"only {gap} apart");
        // Sampled once both should have settled, then compared after one more second to show that
        // they stand still.
        var pa = a.Transform.Position; var pb = b.Transform.Position;
        s.Host.Run(1f);
        Assert.True(NavScene.Flat(pa, a.Transform.Position) < 0.01f && NavScene.Flat(pb, b.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Twenty_agents_sent_to_one_spot_gather_around_it_without_collapsing_or_jittering()
    {
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++)
        {
            // Spaces the agents evenly on a circle of radius 8, about 2.5 units between
            // neighbours, so they close in from all sides.
            float ang = i * MathF.PI * 2f / 20f;
            agents.Add(s.Agent(new Vector3(MathF.Cos(ang) * 8f, 0f, MathF.Sin(ang) * 8f)));
        }
        var spot = new Vector3(1f, 0f, -1f);
        foreach (var a in agents) a.SetDestination(spot);
        s.Host.Run(8f);

        var settled = agents.Select(a => a.Transform.Position).ToArray();
        float closest = float.MaxValue;
        for (int i = 0; i < settled.Length; i++)
            for (int j = i + 1; j < settled.Length; j++)
                closest = MathF.Min(closest, NavScene.Flat(settled[i], settled[j]));
        // The closest of the 190 pairs must be at least 0.45 apart.
        Assert.True(closest >= 0.6f * 0.75f, $"two agents only {closest} apart");
        Assert.All(settled, p => Assert.True(NavScene.Flat(p, spot) < 2.6f, $"{p} is far from the spot"));

        // Still: over a further second nobody drifts or shakes.
        float moved = 0f;
        for (int f = 0; f < 60; f++)
        {
            s.Host.Step(1);
            // Compares with the settled position rather than the previous step, so slow drift adds
            // up and a brief shake is caught too.
            for (int i = 0; i < agents.Count; i++) moved = MathF.Max(moved, NavScene.Flat(settled[i], agents[i].Transform.Position));
        }
        Assert.True(moved < 0.03f, $"moved {moved}");
    }

    [Fact]
    public void An_agent_held_up_by_one_standing_on_its_spot_waits_and_walks_on_once_the_spot_is_free()
    {
        var spot = new Vector3(2f, 0f, 2f);
        var standing = s.Agent(spot, name: "standing");
        var walker = s.Agent(new Vector3(-4f, 0f, 2f), name: "walker");
        walker.SetDestination(spot);
        s.Host.Run(4f);
        // The goal is occupied, so the walker must halt beside it and still report the distance
        // left instead of claiming arrival.
        Assert.InRange(walker.remainingDistance, 0.4f, 0.8f);
        Assert.True(walker.velocity.Length() < 0.01f, "it waits instead of shoving");

        standing.SetDestination(new Vector3(2f, 0f, -6f));
        // The walker gets no new destination here; it has to resume the old one by itself.
        Assert.True(s.Host.RunUntil(() => walker.remainingDistance < 0.01f, 3f));
    }

    [Fact]
    public void Walking_close_past_a_standing_agent_does_not_stop_short()
    {
        // The walker's line passes 0.2 from this agent's centre, but its goal is free, so it must
        // go round rather than wait. Eight units take about 2.3 seconds at the default 3.5, which
        // leaves time for the detour.
        s.Agent(Vector3.Zero, name: "standing");
        var walker = s.Agent(new Vector3(-4f, 0f, 0.2f), name: "walker");
        walker.SetDestination(new Vector3(4f, 0f, 0.2f));
        Assert.True(s.Host.RunUntil(() => walker.remainingDistance < 0.01f, 4f));
    }

    [Fact]
    public void Ten_agents_squeeze_through_one_gap_to_their_own_spots_beyond_it()
    {
        s.WallWithGap(1.5f);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            // Two staggered columns with rows 0.8 apart, from z = -3.6 to 3.6. The destinations
            // repeat the pattern beyond the wall, so no two agents share a spot.
            var a = s.Agent(new Vector3(-4f - (i % 2) * 0.8f, 0f, -3.6f + i * 0.8f), name: "w" + i);
            a.SetDestination(new Vector3(4f + (i % 2) * 0.8f, 0f, -3.6f + i * 0.8f));
            agents.Add(a);
        }
        Assert.True(s.Host.RunUntil(() => agents.All(a => a.remainingDistance < 0.1f), 20f),
            string.Join(", ", agents.Select(a => a.remainingDistance.ToString("F2"))));
    }

    [Fact]
    public void An_agent_an_obstacle_has_just_covered_walks_out_and_on()
    {
        var agent = s.Agent(new Vector3(-2f, 0f, 0f));
        s.Obstacle(new Vector3(-2f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // Confirms the setup: the agent now stands on blocked ground, yet the path from there must
        // still be complete.
        Assert.False(s.Surface.IsWalkable(agent.Transform.Position));
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        Assert.True(s.Host.RunUntil(() => agent.remainingDistance < 0.01f, 5f));
    }

    [Fact]
    public void A_disabled_agent_neither_moves_nor_answers_with_a_stale_path()
    {
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        s.Host.Run(0.5f);
        // Taken in mid-walk, so movement after disabling would show.
        var there = agent.Transform.Position;

        agent.Enabled = false;
        s.Host.Run(1f);
        Assert.Equal(there, agent.Transform.Position);
        Assert.Equal(NavPathStatus.Invalid, agent.pathStatus);
        Assert.False(agent.hasPath);
        // Infinity cannot pass an arrival test such as remainingDistance < 0.1f.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, 5f)));
        var p = new NavPath();
        // Fills p with a real path first, so the checks below prove that the refused call empties
        // it.
        s.Surface.CalculatePath(Vector3.Zero, new Vector3(1f, 0f, 0f), p);
        Assert.False(agent.CalculatePath(new Vector3(5f, 0f, 0f), p));
        Assert.Equal(NavPathStatus.Invalid, p.status);
        Assert.Equal(0, p.CornerCount);

        // Enabled again it starts from nothing: no path until it is given one.
        agent.Enabled = true;
        Assert.False(agent.hasPath);
        // An enabled agent without a path reports zero, unlike a disabled one, which reports
        // infinity.
        Assert.Equal(0f, agent.remainingDistance);
        s.Host.Run(0.5f);
        Assert.Equal(there, agent.Transform.Position);
    }

    [Fact]
    public void Reset_path_brakes_to_a_stop_and_warp_puts_the_agent_on_the_surface()
    {
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        s.Host.Run(1f);
        agent.ResetPath();
        Assert.False(agent.hasPath);
        // The path is gone at once and the status reads Complete, not Invalid; the speed is only
        // required to be zero a second later.
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        s.Host.Run(1f);
        Assert.Equal(Vector3.Zero, agent.velocity);

        s.Surface.AddBlockedBox(new Vector3(3f, 0f, 3f), new Vector3(1f, 1f, 1f));
        // The target is inside the blocked box and 2 units up, so Warp has to choose walkable
        // ground nearby at height 0.
        Assert.True(agent.Warp(new Vector3(3f, 2f, 3f)));
        Assert.True(s.Surface.IsWalkable(agent.Transform.Position));
        Assert.Equal(0f, agent.Transform.Position.Y);
    }

    [Fact]
    public void Calculate_path_tells_a_complete_path_from_a_partial_one_without_moving_the_agent()
    {
        s.Surface.AddBlockedBox(new Vector3(4f, 0f, 0f), new Vector3(2f, 1f, 2f));
        var agent = s.Agent(new Vector3(-4f, 0f, 0f));
        var p = new NavPath();
        Assert.True(agent.CalculatePath(new Vector3(0f, 0f, 4f), p));
        Assert.Equal(NavPathStatus.Complete, p.status);
        // The target is the centre of the box. CalculatePath returns true for a partial path as
        // well, so callers must read the status to tell whether the point can be reached.
        Assert.True(agent.CalculatePath(new Vector3(4f, 0f, 0f), p));
        Assert.Equal(NavPathStatus.Partial, p.status);
        Assert.False(agent.hasPath);
        s.Host.Run(0.5f);
        Assert.Equal(new Vector3(-4f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void A_walk_after_a_check_of_the_same_way_takes_the_path_a_fresh_search_finds_and_a_changed_surface_is_searched_again()
    {
        s.WallWithGap(1.5f);
        var from = new Vector3(-6f, 0f, 5f);
        var to = new Vector3(6f, 0.7f, -5f);
        var fresh = s.Agent(from, name: "fresh");
        // Searches with no earlier check, which makes its corners the reference for the agent that
        // checks first.
        fresh.SetDestination(to);
        var checkedFirst = s.Agent(from, name: "checked");
        var check = new NavPath();
        Assert.True(checkedFirst.CalculatePath(to, check));
        check.Clear(); // the caller's copy is its own to change
        checkedFirst.SetDestination(to);
        Assert.Equal(fresh.path.Corners, checkedFirst.path.Corners);
        Assert.Equal(NavPathStatus.Complete, checkedFirst.pathStatus);

        // The gap closes between the check and the walk: the walk finds no way through it.
        var late = s.Agent(from, name: "late");
        Assert.True(late.CalculatePath(to, check));
        // This box spans z = -1 to 1 and so covers the whole 1.5 gap. A path kept from the check
        // would still read Complete, so Partial proves a new search.
        s.Surface.AddBlockedBox(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 1f, 2f));
        late.SetDestination(to);
        Assert.Equal(NavPathStatus.Partial, late.pathStatus);
    }
}
