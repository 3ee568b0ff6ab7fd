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
        world.Setup.maxLevel = 3;
        merge = world.Manager.Owner.AddComponent<EntitiesMergeSystem>();
        world.Host.Step();
    }

    Entity Worker(int level, Vector3 at)
    {
        var e = world.Manager.CreateEntity(EntityType.Worker, level, at, at, false, true);
        e.OnStart();
        return e;
    }

    List<Entity> Line(params int[] levels) =>
        levels.Select((level, i) => Worker(level, new Vector3(i * 2f - 6f, 0, 4f))).ToList();

    static List<Entity>? GroupOf(List<Entity> workers) =>
        workers.Where(w => w.brain!.CurrentState() == EntityStateNames.MERGE).ToList() is { Count: > 0 } g ? g : null;

    [Theory]
    [InlineData(new[] { 0, 0, 1, 0, 1, 1 }, new[] { 2, 4, 5 })] // the highest level with three free wins
    [InlineData(new[] { 0, 0, 1, 1, 0 }, new[] { 0, 1, 4 })]    // only two of level 1: the level-0 group
    [InlineData(new[] { 2, 2, 2 }, new int[0])]                 // the top level never merges
    [InlineData(new[] { 1, 0, 1 }, new int[0])]
    public void Grouping_takes_the_first_three_free_workers_of_the_highest_mergeable_level(int[] levels, int[] expected)
    {
        var workers = Line(levels);
        world.Host.Run(0.6f); // past the half-second start

        Assert.Equal(expected.Length > 0, merge.CanMarge());
        merge.Merge();
        var chosen = workers.Select((w, i) => (w, i)).Where(p => p.w.brain!.CurrentState() == EntityStateNames.MERGE).Select(p => p.i);
        Assert.Equal(expected, chosen);
        if (expected.Length > 0)
        {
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
        world.Manager.AddEntity(third, false);
        Assert.True(merge.CanMarge());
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
        int purchases = world.Manager.GetAmount(EntityType.Worker);
        Assert.Equal(5f, merge.GetCost());
        foreach (var w in workers) w.navMeshAgent!.Warp(spot + new Vector3(0.1f * workers.IndexOf(w), 0, 0));

        merge.Merge();
        Assert.Equal(10f, merge.GetCost());
        Assert.Equal(1, merge.CurrentMergeAmount());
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
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(-1.2f, 0, 0), new Vector3(0.5f, 1, 3));
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(1.2f, 0, 0), new Vector3(0.5f, 1, 3));
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(0, 0, 1.2f), new Vector3(3, 1, 0.5f));
        world.Runtime.Scenes.ActiveScene.GetSystem<Engine.Navigation.NavSurface>().AddBlockedBox(trapped + new Vector3(0, 0, -1.2f), new Vector3(3, 1, 0.5f));

        merge.Merge();
        world.Host.Run(3f);
        Assert.True(Vector3.Distance(workers[1].Transform.Position, workers[0].Transform.Position) <= 0.5f, "the free follower arrived");
        Assert.True(workers[2].IsAlive, "the group still waits for the trapped one");

        world.Host.Run(EntityMergeState.GATHER_TIMEOUT);
        Assert.All(workers, w => Assert.False(w.IsAlive));
        Assert.Equal(1, world.Manager.GetEntities(EntityType.Worker).Single().entityStats!.entityLevel);
    }

    [Fact]
    public void A_second_merge_while_the_first_gathers_never_picks_the_same_workers()
    {
        var workers = Line(0, 0, 0, 0, 0, 0);
        world.Host.Run(0.6f);
        merge.Merge();
        merge.Merge();
        Assert.Equal(6, workers.Count(w => w.brain!.CurrentState() == EntityStateNames.MERGE));
        Assert.False(merge.CanMarge());
        Assert.Equal(15f, merge.GetCost());
    }
}
