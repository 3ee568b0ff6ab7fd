using MosaicCrew.Engine.Core;

namespace MosaicCrew.Entities;

/// <summary>One state of an entity: a component registered with the state machine under its name.</summary>
public abstract class EntityState : Component
{
    internal string stateName = "";

    public string StateName() => stateName;

    public abstract void Enter(EntityBrain brain);

    public abstract void LogicUpdate(EntityBrain brain);

    public abstract void Exit(EntityBrain brain);
}
