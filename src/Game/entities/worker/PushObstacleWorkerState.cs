using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Obstacles;

namespace MosaicCrew.Entities;

/// <summary>
/// "Push Obstacles": a worker that cannot reach its piece takes a seat on an obstacle, walks to the seat's
/// grab point, holds on and pushes until the obstacle arrives. A worker that cannot get to its grab point
/// gives the seat back at once, so a walled-off seat never keeps an obstacle waiting.
/// </summary>
public sealed class PushObstacleWorkerState : WorkerState
{
    /// <summary>A worker this close to its grab point takes hold without walking.</summary>
    public const float GRAB_DISTANCE = 0.5f;

    [RuntimeState] ObstacleController? currentObstacle;
    [RuntimeState] ObstacleSeat? obstacleSeat;
    [RuntimeState] bool atGrabPoint;

    /// <summary>Where the worker hung in the scene before it took hold; it goes back there when it lets go.</summary>
    [RuntimeState] Transform? homeParent;

    public ObstacleController? CurrentObstacle => currentObstacle;
    public ObstacleSeat? Seat => obstacleSeat;

    /// <summary>True while the worker holds on and pushes.</summary>
    public bool AtGrabPoint => atGrabPoint;

    public bool IsAssignedTo(ObstacleController obstacleController) => obstacleSeat != null && currentObstacle == obstacleController;

    /// <summary>"Find Puzzle"'s way out when its piece cannot be reached: a seat on an obstacle, if one is free.</summary>
    public bool TryTakeObstacle(Entity entity)
    {
        var manager = ObstaclesManager.instance;
        if (manager == null || !manager.CanPush()) return false;
        var obstacle = manager.GetObstacle(entity);
        return obstacle != null && SetObstacle(obstacle, entity);
    }

    /// <summary>Assigns the worker to the obstacle's first free seat before the state is entered; false when none is free.</summary>
    public bool SetObstacle(ObstacleController obstacleController, Entity entity)
    {
        var seat = obstacleController.obstacle?.GetSeat();
        if (seat == null) return false;
        GiveSeatBack(entity);
        currentObstacle = obstacleController;
        obstacleController.RegisterEntity(entity);
        obstacleSeat = seat;
        seat.currentEntity = entity;
        return true;
    }

    public override void Enter(EntityBrain brain)
    {
        var entity = brain.entity!;
        entity.mergeLocker.AddTag(StateName());
        if (!HoldsSeat(entity))
        {
            // The obstacle arrived or went away meanwhile.
            LetGo(entity);
            brain.ChangeState(EntityStateNames.IDLE);
            return;
        }
        var grab = obstacleSeat!.grabPoint!.Position;
        if (Vector3.Distance(entity.Transform.Position, grab) > GRAB_DISTANCE)
        {
            atGrabPoint = false;
            // Checked before every walk, the failed one included (it comes back here): a grab point
            // that cannot be reached frees the seat for someone who can.
            if (!entity.CheckNavMesh(grab))
            {
                LetGo(entity);
                brain.ChangeState(EntityStateNames.IDLE);
                return;
            }
            Walk(brain, grab, StateName(), StateName());
            return;
        }
        JumpAtGrabPoint(brain);
    }

    public override void LogicUpdate(EntityBrain brain)
    {
        if (atGrabPoint && currentObstacle != null) currentObstacle.Push(Worker(brain).Stats.pushMultiplier);
    }

    public override void Exit(EntityBrain brain)
    {
        // Only reached by a change nobody planned for: never leave a worker riding on an obstacle.
        if (atGrabPoint) OnReachedDesination(brain.entity!);
    }

    /// <summary>Lets go: the worker walks on its own again, its seat is free and it may be merged.</summary>
    public void OnReachedDesination(Entity entity)
    {
        entity.animator?.SetBool(Entity.ANIM_PUSH, false);
        if (atGrabPoint) entity.Transform.SetParent(homeParent, true);
        homeParent = null;
        if (entity.navMeshAgent != null) entity.navMeshAgent.Enabled = true;
        atGrabPoint = false;
        LetGo(entity);
    }

    void JumpAtGrabPoint(EntityBrain brain)
    {
        var entity = brain.entity!;
        var grab = obstacleSeat!.grabPoint!;
        homeParent = entity.Transform.Parent;
        entity.Transform.SetParent(grab, true);
        entity.animator?.SetBool(Entity.ANIM_PUSH, true);
        entity.animator?.SetFloat(Entity.ANIM_LOCOMOTION, 0f);
        entity.Transform.Position = grab.Position;
        entity.LookAt(currentObstacle!.obstacle!.Transform.Position);
        if (entity.navMeshAgent != null) entity.navMeshAgent.Enabled = false;
        atGrabPoint = true;
    }

    bool HoldsSeat(Entity entity) =>
        Component.Exists(currentObstacle) && !currentObstacle!.HasArrived &&
        obstacleSeat is { grabPoint: not null } seat && seat.currentEntity == entity && seat.grabPoint.Owner.IsAlive;

    void LetGo(Entity entity)
    {
        GiveSeatBack(entity);
        entity.mergeLocker.RemoveTag(StateName());
    }

    void GiveSeatBack(Entity entity)
    {
        if (obstacleSeat != null && obstacleSeat.currentEntity == entity) obstacleSeat.currentEntity = null;
        obstacleSeat = null;
        currentObstacle = null;
    }
}
