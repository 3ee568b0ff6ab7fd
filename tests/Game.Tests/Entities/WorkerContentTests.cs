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
        _ = new Runtime();
        var content = WorkerContent.Load();
        Assert.Equal(3, content.Setup.maxLevel);
        Assert.Equal(3, content.Setup.entitiesPerLevel.Length);
        for (int level = 1; level < content.Stats.Count; level++)
        {
            var lower = content.Stats[level - 1];
            var upper = content.Stats[level];
            Assert.True(upper.pickupAmount > lower.pickupAmount);
            Assert.True(upper.moneyEarn > lower.moneyEarn);
            Assert.True(Entity.AgentSpeed(upper, 2f, false) > Entity.AgentSpeed(lower, 2f, false));
            Assert.NotEqual(lower.entitySkinColor, upper.entitySkinColor);
        }

        for (int level = 0; level < 3; level++)
        {
            var template = content.Setup.GetEntity(level);
            Assert.Same(content.Stats[level], template.entityStats);
            Assert.IsType<WorkerBrain>(template.brain);
            Assert.NotNull(template.navMeshAgent);
            Assert.NotNull(template.animator);
            Assert.NotNull(template.entitySkin!.SkinRenderer);
            var machine = template.GetComponent<EntityStateMachine>()!;
            Assert.Equal(
                new[] { "Idle", "Find Puzzle", "Pickup", "Find Level Tile", "Build", "Move", "Merge", "Push Obstacles" },
                machine.entityStates.Select(s => s.StateName()));
            Assert.NotNull(template.GetComponent<PickupWorkerState>()!.BackpackTransform);
            Assert.Equal(2, template.GetComponent<EntityVFX>()!.TrailBonuses.Count);
            var parts = template.Owner.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Name).ToHashSet();
            Assert.Superset(new HashSet<string> { "Body", "Head", "Arm L", "Arm R", "Leg L", "Leg R", "Frame Shelf" }, parts);
        }
    }
}
