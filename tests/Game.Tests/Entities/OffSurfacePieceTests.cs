using System.Numerics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Entities;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Entities;

public sealed class OffSurfacePieceTests
{
    // A piece knocked a little beyond the walkable ground (a dropped stack tumbling at the field's edge)
    // used to be the nearest piece that no worker could reach: every worker near it stood still for good.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void A_piece_lying_just_off_the_walkable_ground_is_still_fetched(float beyondEdge)
    {
        using var level = new WorkerLevel("heart");
        var supply = level.Supply;
        var piece = supply.availablePuzzles[0];
        foreach (var other in supply.availablePuzzles.Skip(1).ToList()) supply.RemoveLevelPuzzle(other);
        var nav = level.Runtime.Scenes.Loaded[0].FindSystem<NavSurface>()!;
        var edge = nav.Center - new Vector3(0f, 0f, nav.Size.Y * 0.5f);
        piece.Transform.Position = new Vector3(edge.X, piece.Transform.Position.Y, edge.Z - beyondEdge);
        Assert.False(nav.IsWalkable(piece.Transform.Position));

        Assert.True(level.Host.RunUntil(() => piece.levelTile!.isCompleted, 120f), "the piece off the ground was never fetched");
    }

    [Fact]
    public void When_the_nearest_piece_lies_out_of_reach_the_worker_fetches_the_next_nearest()
    {
        using var level = new WorkerLevel("heart");
        var supply = level.Supply;
        var worker = EntitiesManager.instance!.GetEntities(EntityType.Worker)[0];
        var nav = level.Runtime.Scenes.Loaded[0].FindSystem<NavSurface>()!;
        var lost = supply.availablePuzzles[0];
        var reachable = supply.availablePuzzles[1];
        foreach (var other in supply.availablePuzzles.Skip(2).ToList()) supply.RemoveLevelPuzzle(other);
        // The lost piece lies right next to the worker, but beyond the walkable ground.
        var edge = nav.Center - new Vector3(0f, 0f, nav.Size.Y * 0.5f);
        worker.navMeshAgent!.Warp(new Vector3(edge.X, 0f, edge.Z + 0.3f));
        lost.Transform.Position = new Vector3(edge.X, lost.Transform.Position.Y, edge.Z - 2f);

        Assert.True(level.Host.RunUntil(() => reachable.levelTile!.isCompleted, 120f), "the worker stood by the lost piece instead of fetching another");
        Assert.Contains(lost, supply.availablePuzzles);
    }

    // A worker that found nothing within reach does not search the same supply again every frame, but a
    // piece knocked back into reach (the supply itself unchanged) is still seen and fetched.
    [Fact]
    public void A_worker_with_only_unreachable_pieces_fetches_one_that_comes_back_into_reach()
    {
        using var level = new WorkerLevel("heart");
        var supply = level.Supply;
        var nav = level.Runtime.Scenes.Loaded[0].FindSystem<NavSurface>()!;
        var lost = supply.availablePuzzles[0];
        foreach (var other in supply.availablePuzzles.Skip(1).ToList()) supply.RemoveLevelPuzzle(other);
        var edge = nav.Center - new Vector3(0f, 0f, nav.Size.Y * 0.5f);
        var y = lost.Transform.Position.Y;
        lost.Transform.Position = new Vector3(edge.X, y, edge.Z - 6f);
        level.Host.Run(3f);
        Assert.Contains(lost, supply.availablePuzzles);

        lost.Transform.Position = new Vector3(nav.Center.X, y, nav.Center.Z);
        Assert.True(level.Host.RunUntil(() => lost.levelTile!.isCompleted, 60f), "the piece back within reach was never fetched");
    }

    [Fact]
    public void A_piece_far_beyond_the_walkable_ground_is_not_walked_to()
    {
        using var level = new WorkerLevel("heart");
        var worker = EntitiesManager.instance!.GetEntities(EntityType.Worker)[0];
        var nav = level.Runtime.Scenes.Loaded[0].FindSystem<NavSurface>()!;
        var far = nav.Center - new Vector3(0f, 0f, nav.Size.Y * 0.5f + 5f);
        level.Host.Step(40);
        Assert.False(worker.CheckNavMesh(far, Entity.REACH_BEYOND_PATH));
        Assert.True(worker.CheckNavMesh(nav.Center, Entity.REACH_BEYOND_PATH));
    }
}
