/*
 * Builds the board of each shipped level without playing it and examines the meshes under the
 * "Ground Life" root. Build loads the level into a new runtime and returns the name, position and
 * scale of each part, along with the navigation surface and the layout. The test holds the parts
 * against both and then builds the level again to compare.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Tests.Level;

public class GroundLifeTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    static List<(string name, Vector3 position, Vector3 scale)> Build(string name, out NavSurface nav, out LevelLayout layout)
    {
        var runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        var level = LevelContent.Load(Content, name);
        var templates = BoardTemplates.Create();
        BoardBuild build = null!;
        // The callback runs during LoadNow below and assigns build there, so build must not be
        // read before that call.
        runtime.Scenes.Register(level.preset.sceneName, s =>
        {
            var manager = SceneObject.Create("Level").AddComponent<LevelManager>();
            manager.preset = level.preset;
            build = LevelSceneBuilder.BuildBoard(s, level, templates, manager);
        });
        runtime.Scenes.LoadNow(level.preset.sceneName);
        nav = runtime.Scenes.ActiveScene!.GetSystem<NavSurface>();
        layout = build.layout;
        var root = runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == "Ground Life");
        // Passing true takes in inactive objects too, so a hidden part is checked like a visible
        // one.
        return root.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => (r.Owner.Name, r.Transform.Position, r.Transform.LossyScale)).ToList();
    }

    [Theory]
    [MemberData(nameof(LevelSceneBuilderTests.ShippedLevels), MemberType = typeof(LevelSceneBuilderTests))]
    public void Nothing_grows_where_the_crew_walks_and_a_level_always_looks_the_same(string name)
    {
        var parts = Build(name, out var nav, out var layout);
        Assert.Contains(parts, p => p.name == "Tuft");
        Assert.Contains(parts, p => p.name == "Crown");
        var (watchedMin, watchedMax) = CameraFit.WatchedArea(layout);
        foreach (var (part, position, scale) in parts)
        {
            // The larger side gives a square footprint: a part scaled 0.4 by 0.2 is tested with a
            // half side of 0.2 in both directions.
            float half = MathF.Max(scale.X, scale.Z) * 0.5f;
            foreach (var corner in new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), Vector3.Zero })
            {
                var p = position + corner;
                Assert.False(nav.IsWalkable(new Vector3(p.X, 0f, p.Z)), $"{name}: a {part} at {position} reaches walkable ground");
                // The watched area is flat, so its Y holds world z. The strict comparisons allow a
                // part to touch the edge.
                bool insideWatched = p.X > watchedMin.X && p.X < watchedMax.X && p.Z > watchedMin.Y && p.Z < watchedMax.Y;
                Assert.False(insideWatched, $"{name}: a {part} at {position} stands in the play area");
            }
        }
        // Compares names, positions and scales exactly and in order, so unseeded randomness in the
        // placing would fail here.
        Assert.Equal(parts, Build(name, out _, out _));
    }
}
