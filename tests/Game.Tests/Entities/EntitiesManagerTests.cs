/*
 * Checks how EntitiesManager brings workers into a level and keeps count of them: by cannon, at
 * the start, by merging, or straight onto an idle spot when there is no cannon path. Each test
 * builds its own WorkerWorld and moves time by hand, 60 frames to the second. The counted amount
 * and the list of entities are separate, since a merge result joins the list without raising the
 * amount. A worker's brain gets its first state half a second after it is placed or lands, so
 * several tests run 0.6 s before looking at it.
 */
using System.Numerics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Entities;

public sealed class EntitiesManagerTests
{
    [Fact]
    public void A_launched_worker_counts_at_once_flies_one_second_locked_then_lands_near_the_centre_and_starts()
    {
        var world = new WorkerWorld();
        world.Host.Step();
        world.Manager.LaunchEntity(EntityType.Worker, 0);
        var worker = world.Manager.GetEntities(EntityType.Worker).Single();
        Assert.Equal(1, world.Manager.GetAmount(EntityType.Worker));
        // Both lockers carry the cannon tag during the flight: one keeps the brain from running,
        // the other keeps the worker out of merges.
        Assert.True(worker.brain!.brainLocker.Contains(EntityStateNames.CANNON_TAG));
        Assert.True(worker.mergeLocker.Contains(EntityStateNames.CANNON_TAG));
        Assert.True(worker.animator!.GetBool(Entity.ANIM_FALLING));
        Assert.False(worker.navMeshAgent!.Enabled);
        Assert.Equal(0f, worker.Transform.Forward.Y, 4);
        Assert.True(worker.Transform.Forward.Z > 0.8f, "it flies facing the board beyond the cannon");
        // Single also fails if a second effect hangs under the cannon, so the smoke checked is the
        // only one there.
        var smoke = world.Cannon.GetComponentsInChildren<ParticleEffect>(true).Single();
        Assert.True(smoke.IsPlaying, $"{smoke.Owner.ActiveInHierarchy} {smoke.IsEmitting} {smoke.Owner.Scene?.Name}");
        Assert.Equal(1, world.Played(AudioKey.Entity_Cannon_Launch));

        var peak = 0f;
        for (int frame = 1; frame < 60; frame++) // 59 of the 60 frames of the flight
        {
            world.Host.Step();
            peak = MathF.Max(peak, worker.Transform.Position.Y);
            Assert.True(worker.brain.brainLocker.IsLocked());
            // The state stays empty in the air because the start delay begins only at the landing.
            Assert.Equal("", worker.brain.CurrentState());
        }
        // The 60th frame ends the one-second flight; everything below is checked in that same
        // frame.
        world.Host.Step();
        Assert.True(peak > 3f, $"the flight arcs high, peak {peak}");
        var landing = worker.Transform.Position;
        Assert.Equal(0f, landing.Y, 4);
        // Height is left out: the landing may lie up to one unit from the centre, measured on the
        // ground.
        Assert.True(new Vector2(landing.X, landing.Z).Length() <= 1f);
        Assert.False(worker.brain.brainLocker.IsLocked());
        Assert.False(worker.animator.GetBool(Entity.ANIM_FALLING));
        Assert.True(worker.navMeshAgent.Enabled);
        Assert.True(worker.mergeLocker.Contains(EntityStateNames.SPAWN_TAG)); // the half-second start follows
        Assert.Equal(1, world.Played(AudioKey.Entity_Cannon_Land_Impact));
        // 0.6 s covers the half-second start with a little to spare; by then the spawn tag has
        // gone too.
        world.Host.Run(0.6f);
        Assert.NotEqual("", worker.brain.CurrentState());
        Assert.False(worker.mergeLocker.IsLocked());
    }

    [Fact]
    public void Two_launches_in_one_frame_fly_different_paths_and_both_count()
    {
        var world = new WorkerWorld();
        world.Host.Step();
        world.Manager.LaunchEntity(EntityType.Worker, 0);
        world.Manager.LaunchEntity(EntityType.Worker, 0);
        Assert.Equal(2, world.Manager.GetAmount(EntityType.Worker));
        var workers = world.Manager.GetEntities(EntityType.Worker);
        // A third of a second in, both are still in the air. They left in the same frame, so a
        // difference in position comes from the path and not from timing.
        world.Host.Step(20);
        Assert.NotEqual(workers[0].Transform.Position, workers[1].Transform.Position);
    }

    [Fact]
    public void Idle_spots_are_handed_out_once_each_then_the_centre()
    {
        var world = new WorkerWorld(); // a one-pixel picture: 16 spots
        var spots = Enumerable.Range(0, 16).Select(_ => world.Manager.GetIdleSpot()).ToList();
        Assert.Equal(16, spots.Distinct().Count());
        // The centre is what the manager gives when the spots run out, so a zero among the first
        // 16 would mean they ended early.
        Assert.All(spots, s => Assert.NotEqual(Vector3.Zero, s));
        Assert.Equal(Vector3.Zero, world.Manager.GetIdleSpot());
        Assert.Equal(Vector3.Zero, world.Manager.GetIdleSpot());
    }

    [Fact]
    public void The_idle_spots_in_the_opening_view_are_handed_out_first()
    {
        var world = new WorkerWorld(); // a one-pixel picture: 16 spots
        var all = LevelManager.instance!.preset!.GetIdlePoints();
        // The half of the ring with positive Z plays the part of the opening view.
        var inView = all.Where(p => p.Z > 0f).ToArray();
        world.Manager.openingIdleSpots = inView;
        // Called after openingIdleSpots is set, so the manager starts the game with that choice in
        // place.
        world.Manager.OnGameStarted();
        var spots = Enumerable.Range(0, all.Count).Select(_ => world.Manager.GetIdleSpot()).ToList();
        // Both sides are sorted, because only which spots come first matters, not their order
        // within the group.
        Assert.Equal(inView.OrderBy(p => p.X).ThenBy(p => p.Z), spots.Take(inView.Length).OrderBy(p => p.X).ThenBy(p => p.Z));
        Assert.Equal(all.Count, spots.Distinct().Count());
        Assert.Equal(Vector3.Zero, world.Manager.GetIdleSpot());
    }

    [Fact]
    public void The_starting_worker_stands_on_its_idle_spot_counted_and_starts_half_a_second_later()
    {
        var world = new WorkerWorld();
        world.Manager.InitializeEntities();
        var worker = world.Manager.GetEntities(EntityType.Worker).Single();
        Assert.Equal(worker.idleSpot, worker.Transform.Position);
        // Zero is also the answer when no spot is left, so the worker must have been given a real
        // one.
        Assert.NotEqual(Vector3.Zero, worker.idleSpot);
        Assert.Equal(1, world.Setup.GetCurrentAmount());
        // The two runs stop at 0.45 s and 0.55 s, on either side of the half second.
        world.Host.Run(0.45f);
        Assert.Equal("", worker.brain!.CurrentState());
        world.Host.Run(0.1f);
        Assert.NotEqual("", worker.brain.CurrentState());
    }

    [Fact]
    public void A_merge_result_appears_at_the_leader_uncounted_with_a_puff_in_its_colour()
    {
        var world = new WorkerWorld();
        world.Stats.entitySkinColor = new Engine.Mathematics.Color(1f, 0.5f, 0f);
        var leader = world.Spawn(new Vector3(3, 0, 2));
        var merged = world.Manager.CreateEntityByMerge(new MergeData(leader, EntityType.Worker, 0, 0, 3), false);
        Assert.Equal(leader.Transform.Position, merged.Transform.Position);
        // Two workers stand in the list but only the leader is counted, so merging does not raise
        // the amount the price is built on.
        Assert.Equal(1, world.Manager.GetAmount(EntityType.Worker));
        Assert.Equal(2, world.Manager.GetEntities(EntityType.Worker).Count);
        var puff = world.Manager.Owner.GetComponentsInChildren<ParticleEffect>().Single(p => p.IsPlaying);
        Assert.Equal(world.Stats.entitySkinColor, puff.rendererColor);
        Assert.Equal(merged.Transform.Position + new Vector3(0, 0.1f, 0), puff.Transform.Position);

        // Once its particles are gone the puff goes back to the pool and serves the next merge.
        world.Host.Run(2f);
        Assert.False(puff.Owner.ActiveSelf);
        world.Manager.CreateEntityByMerge(new MergeData(leader, EntityType.Worker, 0, 0, 3), false);
        // The same object must come back: a new effect per merge would also play, but would leave
        // the pooled one unused.
        Assert.Same(puff, world.Manager.Owner.GetComponentsInChildren<ParticleEffect>().Single(p => p.IsPlaying));
    }

    [Fact]
    public void At_the_end_of_a_won_level_every_worker_dances()
    {
        var world = new WorkerWorld();
        var a = world.Spawn(Vector3.Zero);
        var b = world.Spawn(Vector3.One);
        // The lost ending goes first, while the dance flag is still down; after a win this check
        // could not tell the two apart.
        world.Manager.GameFinished(false);
        Assert.False(a.animator!.GetBool(Entity.ANIM_DANCE));
        world.Manager.GameFinished(true);
        Assert.True(a.animator.GetBool(Entity.ANIM_DANCE) && b.animator!.GetBool(Entity.ANIM_DANCE));
    }

    [Fact]
    public void Without_a_cannon_a_bought_worker_is_placed_at_an_idle_spot_and_started()
    {
        var world = new WorkerWorld();
        // An empty path takes away the flight but not the purchase: the worker is still counted,
        // placed and started, and the log says why.
        world.Manager.cannonPath = Array.Empty<Engine.Core.Transform>();
        using var log = new Engine.Diagnostics.LogCapture();
        world.Manager.LaunchEntity(EntityType.Worker, 0);
        var worker = world.Manager.GetEntities(EntityType.Worker).Single();
        Assert.Equal(1, world.Manager.GetAmount(EntityType.Worker));
        Assert.Equal(worker.idleSpot, worker.Transform.Position);
        // No flight means no cannon tag, so the brain is free at once and only the half-second
        // start remains.
        Assert.False(worker.brain!.brainLocker.IsLocked());
        Assert.Contains(log.Messages, m => m.Contains("no cannon path"));
        world.Host.Run(0.6f);
        Assert.NotEqual("", worker.brain.CurrentState());
    }

    [Fact]
    public void A_second_setup_for_the_same_type_is_reported_and_the_first_kept()
    {
        var world = new WorkerWorld();
        // Sharing the entity list makes both setups resolve to Worker, which is what sets off the
        // clash.
        var other = new EntitySetup { entitiesPerLevel = world.Setup.entitiesPerLevel };
        world.Manager.entitySetups = new[] { world.Setup, other };
        using var log = new Engine.Diagnostics.LogCapture();
        world.Manager.OnGameStarted();
        Assert.Same(world.Setup, world.Manager.GetEntitySetup(EntityType.Worker));
        Assert.Contains(log.Messages, m => m.Contains("Two entity setups for Worker"));
    }

    [Fact]
    public void Asking_for_a_type_before_any_registration_gives_an_empty_list_and_registers_nothing()
    {
        var world = new WorkerWorld();
        Assert.Empty(world.Manager.GetEntities(EntityType.Worker));
        // Asked second, so it sees the manager as the question by type left it.
        Assert.Empty(world.Manager.GetEntities());
    }
}
