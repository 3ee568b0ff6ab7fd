/*
 * Checks the layout of each shipped level that has something to push, by asking the navigation
 * surface for paths from the first idle point. Before the push some piece must be out of reach
 * while idle points and grab points are not; afterwards all the pieces must be reachable. No
 * worker takes part: the test moves the obstacles to their destinations itself.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Obstacles;

namespace MosaicCrew.Tests.Obstacles;

/// <summary>The shipped levels with obstacles: a pile walled in at the start, open once the obstacles are pushed.</summary>
public class ObstacleLevelTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> ObstacleLevels()
    {
        var data = new TheoryData<string>();
        // An obstacle whose destination equals its position never moves, so a level with only such
        // rocks is left out.
        foreach (var name in LevelContent.LoadIndex(Content).levels)
            if (LevelContent.Load(Content, name).scene.obstacles.Any(o => o.position != o.destination)) data.Add(name);
        return data;
    }

    [Fact]
    public void At_least_three_levels_have_obstacles_to_push() => Assert.True(ObstacleLevels().Count >= 3);

    [Theory]
    [MemberData(nameof(ObstacleLevels))]
    public void A_pile_is_walled_in_until_the_obstacles_reach_their_destinations(string name)
    {
        var level = LevelContent.Load(Content, name);
        var runtime = new Runtime();
        // Makes an exception thrown in a component hook fail the test instead of being passed
        // over.
        Runtime.RethrowHookExceptions = true;
        _ = new HeadlessHost(runtime);
        // Assigned by the registered callback while the scene loads, so it may be read only after
        // LoadNow.
        BoardBuild build = null!;
        runtime.Scenes.Register(level.preset.sceneName, s => build = LevelSceneBuilder.BuildBoard(s, level, BoardTemplates.Create()));
        runtime.Scenes.LoadNow(level.preset.sceneName);
        runtime.Step(1f / 60f);
        var nav = build.navSurface;
        var manager = ObstaclesManager.instance!;
        var path = new NavPath();
        var idle = level.preset.GetIdlePoints();
        var home = idle[0];
        // Only a complete path counts; one that ends short of the target is taken as unreachable.
        bool Reach(Vector3 to) => nav.CalculatePath(home, to, path) == NavPathStatus.Complete;

        Assert.All(idle, p => Assert.True(nav.IsWalkable(p), $"idle point {p} is covered"));
        Assert.All(idle, p => Assert.True(Reach(p), $"idle point {p} is cut off"));
        // Positions are stored once, so the same points are tested before and after the push.
        var pieces = build.groups.SelectMany(g => g.currentPuzzles).Select(p => p.Transform.Position).ToList();
        Assert.Contains(pieces, p => !Reach(p));
        Assert.NotEmpty(manager.AvailableObstacles);
        foreach (var o in manager.AvailableObstacles)
            foreach (var seat in o.obstacle!.seats)
                Assert.True(Reach(seat.grabPoint!.Position), $"{o.Owner.Name}: grab point {seat.grabPoint.Position} cannot be reached");

        // Moves the obstacles there directly; the step that follows lets the navigation surface
        // take in their new places before paths are asked again.
        foreach (var o in manager.AvailableObstacles) o.obstacle!.Transform.Position = o.desinationPoint!.Position;
        runtime.Step(1f / 60f);

        Assert.All(pieces, p => Assert.True(Reach(p), $"piece at {p} is still walled in"));
        Assert.All(idle, p => Assert.True(nav.IsWalkable(p) && Reach(p), $"idle point {p} is covered after the push"));
    }
}
