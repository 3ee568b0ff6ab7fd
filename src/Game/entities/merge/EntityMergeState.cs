using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Entities;

/// <summary>
/// "Merge": the leader stands still, the others run to places of their own beside it; when all stand there
/// the merge completes. A follower that cannot get there in time is brought to the leader, so a group never
/// waits for good.
/// </summary>
public class EntityMergeState : EntityState
{
    /// <summary>A follower this close to its place beside the leader has arrived.</summary>
    public const float MEET_DISTANCE = 0.25f;
    public const float FOLLOWER_SPEED = 10f;

    /// <summary>Room between a follower's place and the leader beyond their touching distance.</summary>
    public const float GATHER_GAP = 0.05f;

    /// <summary>Longest gathering before stragglers are moved to the leader (no path, or stuck behind others).</summary>
    public const float GATHER_TIMEOUT = 5f;

    /// <summary>Below this speed a follower that its way (or a passer-by) stops short of its place still counts as there.</summary>
    const float STOPPED_SPEED = 0.05f;

    [RuntimeState] bool isLeader;
    [RuntimeState] MergeData? mergeData;
    [RuntimeState] float gathering;
    [RuntimeState] Vector3 gatherPoint;

    public bool IsLeader => isLeader;
    public MergeData? Group => mergeData;

    /// <summary>Where a follower stands when the group meets (the leader's own position for the leader).</summary>
    public Vector3 GatherPoint => gatherPoint;

    public void SetEntity(bool isLeader, MergeData mergeData) => SetEntity(isLeader, mergeData, mergeData.entities[0].Transform.Position);

    public void SetEntity(bool isLeader, MergeData mergeData, Vector3 gatherPoint)
    {
        this.isLeader = isLeader;
        this.mergeData = mergeData;
        this.gatherPoint = gatherPoint;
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

    /// <summary>Beside the leader: at its place, or stopped short of it (the way ends there, or another stands on it) within touch of the leader.</summary>
    public bool HasArrived(Entity member, Vector3 leaderAt)
    {
        var at = member.Transform.Position;
        if (Flat(at, gatherPoint) <= MEET_DISTANCE) return true;
        var agent = member.navMeshAgent;
        if (agent == null || !agent.IsActiveAndEnabled || agent.velocity.LengthSquared() > STOPPED_SPEED * STOPPED_SPEED) return false;
        return Flat(at, leaderAt) <= Flat(gatherPoint, leaderAt) + MEET_DISTANCE + agent.radius;
    }

    void LeaderBehaviour(EntityBrain brain)
    {
        var leader = brain.entity!;
        var at = leader.Transform.Position;
        gathering += GameTime.deltaTime;
        bool allClose = true;
        foreach (var member in mergeData!.entities)
        {
            if (member == leader || !member.IsAlive) continue;
            var state = member.brain?.GetState<EntityMergeState>(EntityStateNames.MERGE);
            if (state == null || !state.HasArrived(member, at)) { allClose = false; break; }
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
        var agent = entity.navMeshAgent;
        if (agent == null) return;
        agent.speed = FOLLOWER_SPEED;
        agent.SetDestination(gatherPoint);
        entity.animator?.SetFloat(Entity.ANIM_LOCOMOTION, agent.velocity.Length());
    }

    static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
