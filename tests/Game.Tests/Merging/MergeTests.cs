/*
 * Exercises EntitiesMergeSystem, which turns three free workers of one level into one of the next.
 * CanMarge tells whether such a group exists, and Merge puts its members in the MERGE state, where
 * the followers gather at the leader until the group is replaced. Workers carry a merge lock just
 * after spawning, so the tests run the world for 0.6 seconds before they expect a group. The later
 * tests watch the gathering itself: arrival, blocked ways, the time-out and two groups at once.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Entities;
using MosaicCrew.Global;
using MosaicCrew.Tests.Entities;

namespace MosaicCrew.Tests.Merging;

public sealed class MergeTests
{
    readonly WorkerWorld world;
    readonly EntitiesMergeSystem merge;

    public MergeTests()
    {
        world = new WorkerWorld();
        // Three worker levels, as the shipped setup has.
        world.Setup.entitiesPerLevel = Enumerable.Range(0, 3)
            .Select(level => WorkerTemplate.Build(new WorkerStats { entityLevel = level, pickupAmount = 1 + level, moneyEarn = 1 }))
            .ToArray();
        // Levels run from 0 to 2, so a level-2 worker has no next level to merge into.
        world.Setup.maxLevel = 3;
        merge = world.Manager.Owner.AddComponent<EntitiesMergeSystem>();
        // One frame runs so that the newly added component is in place before a test uses it.
        world.Host.Step();
    }

    /// <summary>
    /// OnStart is called by hand, and the new worker then holds the "Spawn" tag in its mergeLocker
    /// for about half a second. Until that is gone it does not count towards a group.
    /// </summary>
    Entity Worker(int level, Vector3 at)
    {
        var e = world.Manager.CreateEntity(EntityType.Worker, level, at, at, false, true);
        e.OnStart();
        return e;
    }

    /// <summary>
    /// Places the workers 2 units apart from x = -6, so index 0 stands at -6 and index 5 at 4. The
    /// list index is also the order of creation, which the grouping tests rely on.
    /// </summary>
    List<Entity> Line(params int[] levels) =>
        levels.Select((level, i) => Worker(level, new Vector3(i * 2f - 6f, 0, 4f))).ToList();

    static List<Entity>? GroupOf(List<Entity> workers) =>
        workers.Where(w => w.brain!.CurrentState() == EntityStateNames.MERGE).ToList() is { Count: > 0 } g ? g : null;

    /// <summary>
    /// In the first row level 1 is held by indices 2, 4 and 5 and level 0 by 0, 1 and 3: both have
    /// three, and the higher level wins. In the second row level 1 has only two, so level 0
    /// supplies 0, 1 and 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1, 0, 1, 1 }, new[] { 2, 4, 5 })] // the highest level with three free wins
    [InlineData(new[] { 0, 0, 1, 1, 0 }, new[] { 0, 1, 4 })]    // only two of level 1: the level-0 group
    [InlineData(new[] { 2, 2, 2 }, new int[0])]                 // the top level never merges
    [InlineData(new[] { 1, 0, 1 }, new int[0])]
    public void Grouping_takes_the_first_three_free_workers_of_the_highest_mergeable_level(int[] levels, int[] expected)
    {
        var workers = Line(levels);
        world.Host.Run(0.6f); // past the half-second start

        // Asked before Merge, which moves the chosen workers to MERGE and so changes the answer.
        // With no group expected, Merge is still called and must leave the workers' states alone.
        Assert.Equal(expected.Length > 0, merge.CanMarge());
        merge.Merge();
        var chosen = workers.Select((w, i) => (w, i)).Where(p => p.w.brain!.CurrentState() == EntityStateNames.MERGE).Select(p => p.i);
        Assert.Equal(expected, chosen);
        if (expected.Length > 0)
        {
            // The first chosen index leads. The leader leaves the manager's worker list as soon as
            // the merge starts, before any frame has run.
            var leader = workers[expected[0]].brain!.GetState<EntityMergeState>(EntityStateNames.MERGE)!;
            Assert.True(leader.IsLeader);
            Assert.DoesNotContain(workers[expected[0]], world.Manager.GetEntities(EntityType.Worker));
        }
    }

    [Fact]
    public void Locked_workers_are_never_chosen()
    {
        var workers = Line(0, 0, 0);
        Assert.False(merge.CanMarge()); // all three still hold "Spawn"
        world.Host.Run(0.6f);
        workers[1].mergeLocker.AddTag("Push Obstacles");
        Assert.False(merge.CanMarge());
        // The tag goes on as "Push Obstacles" and comes off in lower case, so the locker has to
        // match tags without regard to case.
        workers[1].mergeLocker.RemoveTag("push obstacles");
        Assert.True(merge.CanMarge());
    }

    [Fact]
    public void The_answer_follows_workers_joining_leaving_and_dying_while_it_is_asked_every_frame()
    {
        var workers = Line(0, 0);
        world.Host.Run(0.6f);
        Assert.False(merge.CanMarge());
        var third = Worker(0, new Vector3(4f, 0, 4f));
        Assert.False(merge.CanMarge()); // still holds "Spawn"
        world.Host.Run(0.6f);
        Assert.True(merge.CanMarge());
        world.Manager.RemoveEntity(third);
        Assert.False(merge.CanMarge());
        // The returning worker lost its spawn lock earlier, so it counts again at once, without
        // another wait.
        world.Manager.AddEntity(third, false);
        Assert.True(merge.CanMarge());
        // The destruction is given a frame to go through before the answer is asked again; two
        // workers are then left, one short of a group.
        workers[0].Owner.Destroy();
        world.Host.Step();
        Assert.False(merge.CanMarge());
    }

    [Fact]
    public void Members_standing_together_merge_on_the_leaders_first_frame_and_the_price_rises_at_purchase()
    {
        var spot = new Vector3(3, 0, 3);
        var workers = Enumerable.Range(0, 3).Select(_ => Worker(0, spot)).ToList();
        world.Host.Run(0.6f);
        // Kept to show that merging leaves this amount as it was, although three workers become
        // one. It is therefore not a count of the workers now standing.
        int purchases = world.Manager.GetAmount(EntityType.Worker);
        Assert.Equal(5f, merge.GetCost());
        // Puts the three at offsets 0, 0.1 and 0.2 from the spot, so no one has to walk and the
        // merge can happen on the next frame.
        foreach (var w in workers) w.navMeshAgent!.Warp(spot + new Vector3(0.1f * workers.IndexOf(w), 0, 0));

        merge.Merge();
        Assert.Equal(10f, merge.GetCost());
        Assert.Equal(1, merge.CurrentMergeAmount());
        // The first frame marks the members as being destroyed and the second completes it, so
        // IsDestroying has to be read between the two steps.
        world.Host.Step();
        Assert.All(workers, w => Assert.True(w.Owner.IsDestroying));
        world.Host.Step();

        Assert.All(workers, w => Assert.False(w.IsAlive));
        var merged = world.Manager.GetEntities(EntityType.Worker).Single();
        Assert.Equal(1, merged.entityStats!.entityLevel);
        Assert.Equal(purchases, world.Manager.GetAmount(EntityType.Worker));
        Assert.Equal(1, world.Played(AudioKey.Entity_Merge));
        Assert.True(Vector3.Distance(spot, merged.Transform.Position) < 0.3f);
    }

    [Fact]
    public void Followers_run_to_the_leader_and_a_straggler_that_cannot_arrive_is_brought_there()
    {
        var workers = Line(0, 0, 0);
        world.Host.Run(0.6f);
        // Wall the third worker in: it can never reach its leader.
        var trapped = workers[2].Transform.Position;
        // Four boxes centred 1.2 from the worker close a ring around it. Each is 3 long on its
        // side, enough to overlap its neighbours at the corners and leave no gap.
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(-1.2f, 0, 0), new Vector3(0.5f, 1, 3));
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(1.2f, 0, 0), new Vector3(0.5f, 1, 3));
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(0, 0, 1.2f), new Vector3(3, 1, 0.5f));
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(0, 0, -1.2f), new Vector3(3, 1, 0.5f));

        merge.Merge();
        world.Host.Run(3f);
        // Each follower has its own GatherPoint beside the leader, so the arrival is measured to
        // that point and not to the leader.
        var place = workers[1].brain!.GetState<EntityMergeState>(EntityStateNames.MERGE)!.GatherPoint;
        Assert.True(Vector3.Distance(workers[1].Transform.Position, place) <= EntityMergeState.MEET_DISTANCE, "the free follower arrived");
        Assert.True(workers[2].IsAlive, "the group still waits for the trapped one");

        // Together with the 3 seconds already run this passes the time-out for certain, after
        // which the group merges although one member never found a way.
        world.Host.Run(EntityMergeState.GATHER_TIMEOUT);
        Assert.All(workers, w => Assert.False(w.IsAlive));
        Assert.Equal(1, world.Manager.GetEntities(EntityType.Worker).Single().entityStats!.entityLevel);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void Followers_on_open_ground_walk_up_to_the_leader_and_the_merge_completes_as_they_arrive(float apart)
    {
        // With apart = 8 the workers stand at x = -8, 0 and 8, so the farther follower has 16
        // units to the leader, twice the spacing.
        var workers = Enumerable.Range(0, 3).Select(i => Worker(0, new Vector3(-8f + i * apart, 0, 5f))).ToList();
        world.Host.Run(0.6f);
        var leaderAt = workers[0].Transform.Position;
        merge.Merge();
        // Read straight after Merge, while the members are alive and hold their places.
        var places = workers.Select(w => w.brain!.GetState<EntityMergeState>(EntityStateNames.MERGE)!.GatherPoint).ToList();
        var last = workers.Select(w => w.Transform.Position).ToList();
        float longestStep = 0f, seconds = 0f;
        const float dt = 1f / 60f;
        // The extra second ends the loop if the group never merges, so the assertions below fail
        // instead of the test hanging.
        while (workers[0].IsAlive && seconds < EntityMergeState.GATHER_TIMEOUT + 1f)
        {
            // The positions are taken before the step and compared after it, which gives the
            // distance covered in that one frame. A dead worker keeps its last known position for
            // the checks below.
            for (int i = 1; i < 3; i++)
                if (workers[i].IsAlive) last[i] = workers[i].Transform.Position;
            world.Host.Step();
            seconds += dt;
            // Workers already being destroyed are left out, so the measure covers only frames of
            // the walk.
            for (int i = 1; i < 3; i++)
                if (workers[i].IsAlive && !workers[i].Owner.IsDestroying)
                    longestStep = MathF.Max(longestStep, Vector3.Distance(last[i], workers[i].Transform.Position));
        }

        Assert.False(workers[0].IsAlive, "the group merged");
        // As soon as the farther follower can have run its way, not at the time-out.
        Assert.True(seconds < 2f * apart / EntityMergeState.FOLLOWER_SPEED + 1f, $"merged after {seconds:0.00} s");
        Assert.True(seconds < EntityMergeState.GATHER_TIMEOUT / 2f);
        // Walked, never put there: no step longer than a run at full speed (and a little shove) allows.
        Assert.True(longestStep <= 2f * EntityMergeState.FOLLOWER_SPEED * dt, $"a step of {longestStep:0.00}");
        // last holds the place before a follower's final frame, so 0.2 is allowed on top of
        // MEET_DISTANCE for the way still covered in it.
        for (int i = 1; i < 3; i++)
        {
            Assert.True(Vector3.Distance(last[i], places[i]) <= EntityMergeState.MEET_DISTANCE + 0.2f, $"follower {i} stood at its place");
            Assert.InRange(Vector3.Distance(places[i], leaderAt), 0.6f, 0.7f); // beside the leader, not in it
        }
        Assert.True(Vector3.Distance(places[1], places[2]) >= 0.6f, "the followers do not stand in each other's way");
        var merged = world.Manager.GetEntities(EntityType.Worker).Single();
        Assert.Equal(1, merged.entityStats!.entityLevel);
        Assert.True(Vector3.Distance(merged.Transform.Position, leaderAt) < 0.1f);
    }

    [Fact]
    public void Followers_of_a_leader_against_a_wall_take_places_on_its_open_side_and_meet_it_there()
    {
        // The worker at the origin is created first and so leads; the other two wait at x = 6, one
        // on each side of its z.
        var workers = new[] { Worker(0, new Vector3(0, 0, 0)), Worker(0, new Vector3(6, 0, 3)), Worker(0, new Vector3(6, 0, -3)) }.ToList();
        world.Host.Run(0.6f);
        // A wall just beside the leader, between it and both followers.
        var surface = world.Runtime.Scenes.ActiveScene!.GetSystem<Engine.Navigation.NavSurface>();
        // Added only after the workers have spawned and settled, so the gather points have to be
        // chosen with the wall already there.
        surface.AddBlockedBox(new Vector3(1.5f, 0, 0), new Vector3(1.5f, 1, 8));
        merge.Merge();
        var places = workers.Skip(1).Select(w => w.brain!.GetState<EntityMergeState>(EntityStateNames.MERGE)!.GatherPoint).ToList();
        Assert.All(places, p => Assert.True(surface.IsWalkable(p), $"{p} lies in the wall"));

        float seconds = 0f;
        while (workers[0].IsAlive && seconds < EntityMergeState.GATHER_TIMEOUT + 1f)
        {
            world.Host.Step();
            seconds += 1f / 60f;
        }
        // Merging more than a second before the time-out shows that the followers got there on
        // foot, around the wall.
        Assert.True(seconds < EntityMergeState.GATHER_TIMEOUT - 1f, $"merged after {seconds:0.00} s");
    }

    [Fact]
    public void A_second_merge_while_the_first_gathers_never_picks_the_same_workers()
    {
        var workers = Line(0, 0, 0, 0, 0, 0);
        world.Host.Run(0.6f);
        merge.Merge();
        // Called without a frame in between, so the second group must skip the first three by
        // their state alone.
        merge.Merge();
        Assert.Equal(6, workers.Count(w => w.brain!.CurrentState() == EntityStateNames.MERGE));
        Assert.False(merge.CanMarge());
        // The cost starts at 5 and rises by 5 with each merge: 10 after the first, 15 after the
        // second.
        Assert.Equal(15f, merge.GetCost());
    }
}
