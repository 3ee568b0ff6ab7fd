/*
 * Appends up to two velocity lines from the agent's position and then its path to the view it is
 * given, each behind its own switch; without an active agent it adds nothing.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;

namespace MosaicCrew.Entities;

/// <summary>Adds this worker's velocity, desired velocity and path to the navigation debug view, as switched.</summary>
public sealed class EntityLocomotionDebug : Component
{
    internal NavAgent? navMeshAgent;
    public bool velcity = true;
    public bool desiredVelocity = true;
    public bool path = true;

    public void AppendTo(NavDebugView view)
    {
        var agent = navMeshAgent;
        if (agent == null || !agent.IsActiveAndEnabled) return;
        var from = agent.Transform.Position;
        if (velcity) view.lines.Add(new NavDebugLine(from, from + agent.velocity, NavDebugKind.Velocity));
        if (desiredVelocity) view.lines.Add(new NavDebugLine(from, from + agent.desiredVelocity, NavDebugKind.DesiredVelocity));
        if (!path) return;
        var corners = agent.path.Corners;
        // Starts at 1 to join each corner to the one before it: four corners give three lines, a
        // single corner none.
        for (int i = 1; i < corners.Count; i++) view.lines.Add(new NavDebugLine(corners[i - 1], corners[i], NavDebugKind.Path));
    }
}
