using System.Numerics;

namespace MosaicCrew.Entities;

/// <summary>A walk order: where to go, and the state to enter on arrival or when the way is impossible.</summary>
public sealed class MoveData
{
    public Vector3 position;
    public string successStateName;
    public string failureStateName;

    public MoveData(Vector3 position, string successStateName, string failureStateName)
    {
        this.position = position;
        this.successStateName = successStateName;
        this.failureStateName = failureStateName;
    }

    /// <summary>Rewrites the order in place, so states that walk every frame make no garbage.</summary>
    public MoveData Set(Vector3 position, string successStateName, string failureStateName)
    {
        this.position = position;
        this.successStateName = successStateName;
        this.failureStateName = failureStateName;
        return this;
    }
}
