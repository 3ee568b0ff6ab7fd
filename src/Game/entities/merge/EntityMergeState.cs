using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Entities;

/// <summary>
/// "Merge": the leader stands still, the others run to it; when all stand within reach the merge completes.
/// A follower that cannot get there in time is brought to the leader, so a group never waits for good.
/// </summary>
public class EntityMergeState : EntityState
{
    public const float MEET_DISTANCE = 0.5f;
    public const float FOLLOWER_SPEED = 10f;

    /// <summary>Longest gathering before stragglers are moved to the leader (no path, or stuck behind others).</summary>
    public const float GATHER_TIMEOUT = 5f;

    [RuntimeState] bool isLeader;
    [RuntimeState] MergeData? mergeData;
    [RuntimeState] float gathering;

    public bool IsLeader => isLeader;
    public MergeData? Group => mergeData;

    public void SetEntity(bool isLeader, MergeData mergeData)
    {
        this.isLeader = isLeader;
        this.mergeData = mergeData;
        gathering = 0f;
    }

    public override void Enter(EntityBrain brain)
    {
        var entity = brain.entity!;
        entity.animator?.SetFloat(Entity.ANIM_LOCOMOTION, 0f);
        if (isLeader && entity.navMeshAgent != null) entity.navMeshAgent.Enabled = false;
    }

    public override void LogicUpdate(EntityBrain brain)
    {
        if (mergeData == null) return;
        if (isLeader) LeaderBehaviour(brain);
        else DeafaultBehaviour(brain);
    }

    public override void Exit(EntityBrain brain) { }

    void LeaderBehaviour(EntityBrain brain)
    {
        var leader = brain.entity!;
        var at = leader.Transform.Position;
        gathering += GameTime.deltaTime;
        bool allClose = true;
        foreach (var member in mergeData!.entities)
        {
            if (!member.IsAlive) continue;
            if (Vector3.Distance(member.Transform.Position, at) > MEET_DISTANCE) { allClose = false; break; }
        }
        if (!allClose && gathering >= GATHER_TIMEOUT)
        {
            foreach (var member in mergeData.entities)
            {
                if (member == leader || !member.IsAlive) continue;
                member.Transform.Position = at;
                member.navMeshAgent?.Warp(at);
            }
            allClose = true;
        }
        if (allClose) EntitiesMergeSystem.instance!.Merge(mergeData);
    }

    void DeafaultBehaviour(EntityBrain brain)
    {
        var entity = brain.entity!;
        entity.animator?.SetFloat(Entity.ANIM_LOCOMOTION, 1f);
        var agent = entity.navMeshAgent;
        if (agent == null) return;
        agent.speed = FOLLOWER_SPEED;
        agent.SetDestination(mergeData!.entities[0].Transform.Position);
    }
}
