using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Entities;

/// <summary>What the navigation debug view draws for this worker: velocity, desired velocity, path.</summary>
public sealed class EntityLocomotionDebug : Component
{
    internal NavAgent? navMeshAgent;
    public bool velcity = true;
    public bool desiredVelocity = true;
    public bool path = true;

    public NavAgent? NavMeshAgent => navMeshAgent;
}
