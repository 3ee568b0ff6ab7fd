/*
 * Checks that the debug label over a worker follows a static switch, showing the current state
 * above the previous one while it is on.
 */
using System.Numerics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class EntityStateDebuggerTests
{
    [Fact]
    public void The_label_shows_the_current_and_the_previous_state_only_while_the_toggle_is_on()
    {
        var world = new WorkerWorld(pickupAmount: 0);
        var worker = world.Spawn(Vector3.Zero);
        var label = worker.Owner.GetComponent<EntityStateDebugger>()!.debuggerText!;
        try
        {
            // 0.7 s passes the half-second start, so the brain has a state to show.
            world.Host.Run(0.7f);
            Assert.False(label.Owner.ActiveSelf);
            EntityStateDebugger.ShowLabels = true;
            world.Host.Step();
            Assert.True(label.Owner.ActiveSelf);
            var brain = worker.brain!;
            Assert.Equal(brain.CurrentState() + "\n" + brain.PreviousState(), label.text);
            Assert.Contains("\n", label.text);
        }
        finally { EntityStateDebugger.ShowLabels = false; }
        world.Host.Step();
        Assert.False(label.Owner.ActiveSelf);
    }
}
