/*
 * Checks the shipped worker levels and the errors raised for broken records. The first test loads
 * the default content, compares neighbouring levels, then builds a template per level and inspects
 * its components, states and body parts. The second writes its own pair of record files to a
 * temporary directory, points ContentPaths there and expects the load to throw. That override is
 * static state, so it has to be undone before another test loads content.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class WorkerContentTests
{
    [Fact]
    public void The_shipped_worker_levels_grow_in_capacity_pay_and_speed_and_build_complete_templates()
    {
        // The instance is discarded; what the load and the templates below rely on is the effect
        // of constructing it.
        _ = new Runtime();
        var content = WorkerContent.Load();
        Assert.Equal(3, content.Setup.maxLevel);
        Assert.Equal("Worker", content.Setup.DisplayName());
        Assert.Equal(0, content.Setup.UpgradeEntityLevel());
        Assert.True(content.Setup.limitedAmount && content.Setup.maxAmount == 40);
        Assert.Equal(3, content.Setup.entitiesPerLevel.Length);
        // Starts at 1 so that a level below exists. The comparisons are strict, so two neighbours
        // with equal capacity, pay or speed fail.
        for (int level = 1; level < content.Stats.Count; level++)
        {
            var lower = content.Stats[level - 1];
            var upper = content.Stats[level];
            Assert.True(upper.pickupAmount > lower.pickupAmount);
            Assert.True(upper.moneyEarn > lower.moneyEarn);
            // Both calls pass the same 2 and false, so a difference in speed can come from the
            // stats alone.
            Assert.True(Entity.AgentSpeed(upper, 2f, false) > Entity.AgentSpeed(lower, 2f, false));
            Assert.NotEqual(lower.entitySkinColor, upper.entitySkinColor);
        }

        for (int level = 0; level < 3; level++)
        {
            var template = content.Setup.GetEntity(level);
            // Compares references: the template must use the loaded stats object itself, not one
            // with equal values.
            Assert.Same(content.Stats[level], template.entityStats);
            Assert.IsType<WorkerBrain>(template.brain);
            Assert.NotNull(template.navMeshAgent);
            Assert.NotNull(template.animator);
            Assert.NotNull(template.entitySkin!.SkinRenderer);
            var machine = template.GetComponent<EntityStateMachine>()!;
            // Sequence equality checks the order as well as the names, so moving a state in the
            // template breaks this.
            Assert.Equal(
                new[] { "Idle", "Find Puzzle", "Pickup", "Find Level Tile", "Build", "Move", "Merge", "Push Obstacles" },
                machine.entityStates.Select(s => s.StateName()));
            Assert.NotNull(template.GetComponent<PickupWorkerState>()!.BackpackTransform);
            Assert.Equal(2, template.GetComponent<EntityVFX>()!.TrailBonuses.Count);
            var parts = template.Owner.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Name).ToHashSet();
            // The first argument is the required subset: extra parts are accepted, a missing one
            // fails.
            Assert.Superset(new HashSet<string> { "Body", "Head", "Arm L", "Arm R", "Leg L", "Leg R", "Frame Shelf" }, parts);
        }
    }

    /// <summary>
    /// In the first row maxLevel asks for 3 levels and the stats hold 1. The second numbers entry 0
    /// as level 1, and the last is only required to name the setup file.
    /// </summary>
    [Theory]
    [InlineData("{\"maxLevel\": 3}", "[{\"entityLevel\": 0, \"pickupAmount\": 1}]", "worker-stats.json: holds 1 worker levels")]
    [InlineData("{\"maxLevel\": 1}", "[{\"entityLevel\": 1, \"pickupAmount\": 1}]", "entry 0 has 'entityLevel' 1")]
    [InlineData("{\"maxLevel\": 1}", "[{\"entityLevel\": 0, \"pickupAmount\": 0}]", "a worker must carry at least 1 piece")]
    [InlineData("{\"maxLevel\": 1, \"upgradeEntityLevel\": 1}", "[{\"entityLevel\": 0, \"pickupAmount\": 1}]", "'upgradeEntityLevel' is 1")]
    [InlineData("{\"maxLevel\": 1, \"speed\": 2}", "[{\"entityLevel\": 0, \"pickupAmount\": 1}]", "worker-setup.json")]
    public void Broken_worker_records_name_the_file_and_the_fix(string setup, string stats, string expected)
    {
        _ = new Runtime();
        var dir = Directory.CreateTempSubdirectory("workers-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "records"));
            File.WriteAllText(Path.Combine(dir, "records", "worker-setup.json"), setup);
            File.WriteAllText(Path.Combine(dir, "records", "worker-stats.json"), stats);
            ContentPaths.Override(dir);
            var e = Assert.Throws<ContentException>(() => WorkerContent.Load());
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            // Clears the override before the directory is deleted, also when an assertion failed,
            // so later loads do not look in a directory that is gone.
            ContentPaths.Override(null);
            Directory.Delete(dir, true);
        }
    }
}
