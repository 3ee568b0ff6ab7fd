using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Entities;

/// <summary>
/// Thinks for an entity: runs its current state once per frame unless locked, changes state by name,
/// remembers its resting point and its current walk. Once "Merge" is current nothing may leave it.
/// </summary>
public class EntityBrain : Behaviour
{
    public Entity? entity;
    internal EntityStateMachine? stateMachine;
    internal string initStateMachine = "";
    [RuntimeState] public Vector3 idleSpot;
    [RuntimeState] public MoveData? moveData;

    /// <summary>While it holds a tag ("Cannon") the current state does not run.</summary>
    public readonly Locker brainLocker = new(false);

    public virtual void LoadBrain()
    {
        idleSpot = entity!.idleSpot;
        stateMachine!.Initialize(initStateMachine);
    }

    public void ChangeState(string stateName)
    {
        if (CurrentState() == EntityStateNames.MERGE)
        {
            Log.Info("Trying to override Merge by " + stateName + "!");
            return;
        }
        stateMachine!.ChangeState(stateName);
    }

    public virtual void OnDeath() { }

    public T? GetState<T>(string stateName) where T : EntityState => stateMachine!.GetState<T>(stateName);

    /// <summary>Stops steering towards the old destination and forgets the walk.</summary>
    public void ClearMove()
    {
        entity?.navMeshAgent?.ResetPath();
        moveData = null;
    }

    public string CurrentState() => stateMachine?.CurrentState() ?? "";

    public string PreviousState() => stateMachine?.PreviousState() ?? "";

    protected override void Frame()
    {
        if (brainLocker.IsLocked()) return;
        stateMachine?.UpdateState();
    }
}
