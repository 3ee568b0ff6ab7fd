using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Foundation;

namespace MosaicCrew.Entities;

/// <summary>
/// The hub of one entity on the field: ties its brain, skin, agent, animator and stats together, turns
/// move-speed announcements into the agent's speed and answers the few questions others ask of it.
/// </summary>
public class Entity : Behaviour
{
    public const string ANIM_LOCOMOTION = "locomotionVelocity";
    public const string ANIM_FALLING = "falling";
    public const string ANIM_DANCE = "dance";
    public const string ANIM_PUSH = "push";

    /// <summary>The slowest an agent ever walks, so that no worker stands frozen by its stats.</summary>
    public const float MIN_AGENT_SPEED = 0.1f;

    public EntityBrain? brain;
    public EntitySkin? entitySkin;
    public NavAgent? navMeshAgent;
    public Animator? animator;
    public EntityStats? entityStats;
    public EntityType entityType;

    /// <summary>While it holds a tag ("Spawn", "Cannon", "Push Obstacles") the entity is no merge candidate.</summary>
    public readonly Locker mergeLocker = new(false);

    /// <summary>Where the entity rests on the field, handed out when it is created.</summary>
    [RuntimeState] public Vector3 idleSpot;

    readonly Action<float, bool> refreshMoveSpeed;
    readonly NavPath checkPath = new();

    public Entity() => refreshMoveSpeed = RefreshMoveSpeed;

    protected override void Activated() => EntitiesMoveSystem.OnMoveSpeedUpgrade.Add(refreshMoveSpeed);

    protected override void Deactivated() => EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(refreshMoveSpeed);

    /// <summary>Makes a freshly placed entity live: speed without bonus, agent on, brain started.</summary>
    public void OnStart()
    {
        var moveSystem = EntitiesMoveSystem.instance;
        RefreshMoveSpeed(moveSystem != null ? moveSystem.GetMoveSpeed() : 0f, false);
        if (navMeshAgent != null) navMeshAgent.Enabled = true;
        brain!.LoadBrain();
    }

    public void GameFinished(bool victory)
    {
        if (brain!.CurrentState() == EntityStateNames.PUSH_OBSTACLES)
        {
            brain.GetState<PushObstacleWorkerState>(EntityStateNames.PUSH_OBSTACLES)?.OnReachedDesination(this);
            brain.ChangeState(EntityStateNames.IDLE);
            Transform.Position = idleSpot;
        }
        if (victory) animator?.SetBool(ANIM_DANCE, true);
    }

    /// <summary>Leaves the scene: its flight is cancelled, what it holds goes back, the object goes.</summary>
    public void Death()
    {
        Tween.KillTweensOf(this);
        brain?.OnDeath();
        Owner.Destroy();
    }

    /// <summary>Faces the point's projection on the ground.</summary>
    public void LookAt(Vector3 position) => Transform.LookAt(new Vector3(position.X, 0f, position.Z));

    /// <summary>
    /// How far beyond the end of the nearest walkable way a piece still counts as reached, as far as a
    /// worker throws: a piece knocked just off the walkable ground (or against a wall) is fetched from there.
    /// </summary>
    public const float REACH_BEYOND_PATH = 1.2f;

    /// <summary>True only when a complete path leads from here to the point.</summary>
    public bool CheckNavMesh(Vector3 desinationPoint) => CheckNavMesh(desinationPoint, 0f);

    /// <summary>True when a path leads from here to the point, or ends within <paramref name="reach"/> of it.</summary>
    public bool CheckNavMesh(Vector3 desinationPoint, float reach)
    {
        if (navMeshAgent == null || !navMeshAgent.CalculatePath(desinationPoint, checkPath)) return false;
        if (checkPath.status == NavPathStatus.Complete) return true;
        if (reach <= 0f || checkPath.status != NavPathStatus.Partial || checkPath.CornerCount == 0) return false;
        var end = checkPath.Corners[checkPath.CornerCount - 1];
        float dx = end.X - desinationPoint.X, dz = end.Z - desinationPoint.Z;
        return dx * dx + dz * dz < reach * reach;
    }

    void RefreshMoveSpeed(float moveSpeed, bool bonusSpeed)
    {
        if (navMeshAgent == null || entityStats == null) return;
        navMeshAgent.speed = AgentSpeed(entityStats, moveSpeed, bonusSpeed);
    }

    /// <summary>The agent speed of a level for a global speed, with or without the tap bonus.</summary>
    public static float AgentSpeed(EntityStats stats, float moveSpeed, bool bonusSpeed)
    {
        float speed = stats.upgradeSpeedMultiplier * moveSpeed + stats.moveSpeed + (bonusSpeed ? stats.tapBonusMoveSpeed : 0f);
        return MathF.Max(speed, MIN_AGENT_SPEED);
    }
}
