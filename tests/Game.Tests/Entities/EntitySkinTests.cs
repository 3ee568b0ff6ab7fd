/*
 * Checks how a worker looks: its body colour, set once when it is made, and the way it turns
 * towards a point.
 */
using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;
using MosaicCrew.Global;

namespace MosaicCrew.Tests.Entities;

public sealed class EntitySkinTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_body_takes_the_level_colour_or_the_shared_one_on_its_own_material(bool uniform)
    {
        var world = new WorkerWorld();
        var settings = GameManager.instance!.gameSettings;
        settings.uniformEntityColors = uniform;
        settings.uniformSkinColor = new Color(0.9f, 0.8f, 0.1f);
        world.Stats.entitySkinColor = new Color(0.1f, 0.4f, 0.9f);
        // The settings and level colour must be in place before this call, because the worker
        // takes its colour while being made.
        var worker = world.Spawn(Vector3.Zero);
        var body = worker.entitySkin!.SkinRenderer!;
        Assert.Equal(uniform ? settings.uniformSkinColor : world.Stats.entitySkinColor, body.material.color);
        Assert.True(body.HasOwnMaterial);
        var template = world.Setup.GetEntity(0).entitySkin!.SkinRenderer!;
        // Still white, so painting the worker did not leak into the material its template shares.
        Assert.Equal(Color.white, template.sharedMaterial!.color);

        settings.uniformEntityColors = !uniform; // only workers made afterwards change
        Assert.Equal(uniform ? settings.uniformSkinColor : world.Stats.entitySkinColor, body.material.color);
    }

    [Fact]
    public void LookAt_turns_towards_the_point_on_the_ground_only()
    {
        var world = new WorkerWorld();
        var worker = world.Spawn(Vector3.Zero);
        // The point lies 10 up and 5 ahead. With height kept, forward.Y would be about 0.89;
        // without it, forward is (0, 0, 1).
        worker.LookAt(new Vector3(0f, 10f, 5f));
        var forward = worker.Transform.Forward;
        Assert.Equal(0f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.Z, 4);
    }
}
