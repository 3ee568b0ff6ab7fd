/*
 * Checks worker speed from the bare formula up to the tap bonus and its trails. ApplyBonusSpeed
 * turns the bonus on for half a second and announces it through the static OnMoveSpeedUpgrade, and
 * workers change speed and trails on such announcements, not by asking. A test that counts on the
 * upgrade or listens for events steps one frame first, so that the move system has started.
 */
using System.Numerics;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class MoveSpeedTests
{
    /// <summary>
    /// Third row: 1.5 * 3 + 0.5 = 5, and the bonus adds 2 to make 7. The second row sums to -5 and
    /// is raised to 0.1; its bonus term is ignored because the bonus is off.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, false, 0.1f)]   // nothing at all still walks
    [InlineData(1f, -5f, 1f, 0f, false, 0.1f)]  // a negative sum is raised too
    [InlineData(1.5f, 0.5f, 2f, 3f, false, 5f)]
    [InlineData(1.5f, 0.5f, 2f, 3f, true, 7f)]
    public void Agent_speed_is_multiplier_times_global_plus_level_terms_never_below_0_1(
        float multiplier, float levelSpeed, float bonusTerm, float global, bool bonus, float expected)
    {
        var stats = new WorkerStats { upgradeSpeedMultiplier = multiplier, moveSpeed = levelSpeed, tapBonusMoveSpeed = bonusTerm };
        Assert.Equal(expected, Entity.AgentSpeed(stats, global, bonus), 5);
    }

    [Fact]
    public void A_worker_starting_during_a_bonus_runs_without_it_until_the_next_announcement()
    {
        var world = new WorkerWorld(globalSpeed: 4f);
        world.Host.Step(); // the move system starts and reads the upgrade
        world.MoveSystem.ApplyBonusSpeed();
        // Spawned while the bonus is on, yet it runs at the global 4. Only the next announcement
        // brings it to 6, and the end of the bonus takes it back.
        var worker = world.Spawn(Vector3.Zero);
        Assert.Equal(4f, worker.navMeshAgent!.speed);
        world.MoveSystem.ApplyBonusSpeed();
        Assert.Equal(6f, worker.navMeshAgent.speed);
        world.Host.Run(0.6f);
        Assert.Equal(4f, worker.navMeshAgent.speed);
    }

    /// <summary>
    /// Taps fall at 0, 0.3 and 0.6 s, and each restarts the half second, so the bonus ends at 0.6 +
    /// 0.5 = 1.1 s. Three taps and one ending make four announcements.
    /// </summary>
    [Fact]
    public void Three_taps_0_3_s_apart_hold_the_bonus_for_1_1_s_with_four_announcements()
    {
        var world = new WorkerWorld();
        world.Host.Step();
        var events = new List<(float time, bool bonus)>();
        Action<float, bool> listener = (_, bonus) => events.Add((world.Runtime.Clock.Time, bonus));
        EntitiesMoveSystem.OnMoveSpeedUpgrade.Add(listener);
        try
        {
            float start = world.Runtime.Clock.Time;
            var onFor = new List<float>();
            for (int tap = 0; tap < 3; tap++)
            {
                world.MoveSystem.ApplyBonusSpeed();
                world.Host.Run(0.3f);
            }
            Assert.True(world.Host.RunUntil(() => !world.MoveSystem.GetBonusMoveSpeed(), 2f));
            Assert.Equal(new[] { true, true, true, false }, events.Select(e => e.bonus));
            Assert.Equal(1.1f, events[^1].time - start, 1);
        }
        finally { EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(listener); }
    }

    [Fact]
    public void Trails_take_the_level_colour_fading_to_clear_and_emit_only_during_the_bonus()
    {
        var world = new WorkerWorld();
        world.Stats.entitySkinColor = new Engine.Mathematics.Color(0.2f, 0.6f, 1f);
        var worker = world.Spawn(Vector3.Zero);
        world.Host.Step();
        var trails = worker.GetComponent<EntityVFX>()!.TrailBonuses;
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.Equal(2, trails.Count);
        Assert.All(trails, t =>
        {
            Assert.False(t.emitting);
            Assert.Equal(world.Stats.entitySkinColor, t.startColor);
            Assert.Equal(Engine.Mathematics.Color.clear, t.endColor);
        });
        world.MoveSystem.ApplyBonusSpeed();
        Assert.All(trails, t => Assert.True(t.emitting));
        world.Host.Run(0.6f);
        Assert.All(trails, t => Assert.False(t.emitting));
    }
}
