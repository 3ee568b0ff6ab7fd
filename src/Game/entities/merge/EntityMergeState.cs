namespace MosaicCrew.Entities;

/// <summary>
/// "Merge": the entity belongs to a merge group until it dies; the brain refuses every other state.
/// The group (leader, gathering, completion) is filled in by the merge system.
/// </summary>
public class EntityMergeState : EntityState
{
    public override void Enter(EntityBrain brain)
    {
        brain.entity!.animator?.SetFloat(Entity.ANIM_LOCOMOTION, 0f);
    }

    public override void LogicUpdate(EntityBrain brain) { }

    public override void Exit(EntityBrain brain) { }
}
