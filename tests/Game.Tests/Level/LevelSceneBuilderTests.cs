using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Level;

public class LevelSceneBuilderTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelContent.LoadIndex(Content).levels) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_builds_one_locked_or_open_pile_per_colour_with_a_piece_for_every_tile(string name)
    {
        var runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        var level = LevelContent.Load(Content, name);
        var templates = BoardTemplates.Create();
        BoardBuild build = null!;
        runtime.Scenes.Register(level.preset.sceneName, s =>
        {
            var manager = SceneObject.Create("Level").AddComponent<LevelManager>();
            manager.preset = level.preset;
            build = LevelSceneBuilder.BuildBoard(s, level, templates, manager);
        });
        runtime.Scenes.LoadNow(level.preset.sceneName);

        var p = level.preset;
        var layout = build.layout;
        Assert.Equal(Enumerable.Range(0, p.puzzleSettings.Count), build.puzzlesManager.currentPuzzleParents.Select(g => g.presetID));
        foreach (var group in build.groups)
        {
            Assert.Equal(layout.tileCounts[group.presetID], group.currentPuzzles.Count);
            Assert.All(group.currentPuzzles, piece => Assert.Equal((group.presetID, p), (piece.puzzleID, piece.levelPreset)));
            Assert.All(group.currentPuzzles, piece => Assert.NotNull(piece.GetComponent<RigidBody>()));
            Assert.NotNull(group.lockGO);
            Assert.Equal(!level.scene.unlocked.Contains(group.presetID), group.isLocked);
        }

        // Piles lie beyond the idle ring, apart from each other, on walkable ground.
        var rects = layout.piles.Select(pl => (min: new Vector2(pl.center.X, pl.center.Z) - pl.size * 0.5f, max: new Vector2(pl.center.X, pl.center.Z) + pl.size * 0.5f)).ToList();
        foreach (var (min, max) in rects)
            Assert.True(max.X <= layout.ringMin.X || min.X >= layout.ringMax.X || max.Y <= layout.ringMin.Y || min.Y >= layout.ringMax.Y,
                $"{name}: a pile reaches into the idle ring");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.True(rects[i].max.X <= rects[j].min.X || rects[j].max.X <= rects[i].min.X || rects[i].max.Y <= rects[j].min.Y || rects[j].max.Y <= rects[i].min.Y,
                    $"{name}: piles {i} and {j} overlap");
        var nav = runtime.Scenes.ActiveScene.GetSystem<NavSurface>();
        Assert.All(build.groups.SelectMany(g => g.currentPuzzles), piece => Assert.True(nav.IsWalkable(piece.Transform.Position)));
        Assert.All(p.GetIdlePoints(), q => Assert.True(nav.IsWalkable(q)));

        // From the board's centre the overview shows the whole play area on a portrait screen.
        var rig = CameraRig.Build(build.camera, layout.playMin, layout.playMax);
        rig.Transform.Position = Vector3.Zero;
        rig.cameraTransform!.LocalPosition = new Vector3(0f, 0f, build.camera.zoomClamp.X);
        var camera = rig.cameraTransform.Owner.GetComponent<Camera>()!;
        foreach (var corner in new[] { layout.playMin, layout.playMax, new Vector2(layout.playMin.X, layout.playMax.Y), new Vector2(layout.playMax.X, layout.playMin.Y) })
        {
            var screen = camera.WorldToScreenPoint(new Vector3(corner.X, 0f, corner.Y));
            Assert.True(screen.Z > 0f && screen.X >= 0f && screen.X <= camera.pixelWidth && screen.Y >= 0f && screen.Y <= camera.pixelHeight,
                $"{name}: play-area corner {corner} is off screen at {screen}");
        }
        Assert.True(build.camera.zoomClamp.X <= build.camera.startZoom && build.camera.startZoom <= build.camera.zoomClamp.Y);

        // At the level start every tile gets its own piece.
        build.puzzlesManager.OnGameStarted();
        build.tilesManager.OnGameStarted(p, templates.database);
        var pieces = build.groups.SelectMany(g => g.currentPuzzles).ToList();
        Assert.Equal(pieces.Count, build.tilesManager.tilesAmount);
        Assert.All(pieces, piece => Assert.Same(piece, piece.levelTile!.puzzleRequested));
        Assert.Equal(pieces.Count, pieces.Select(piece => piece.levelTile).Distinct().Count());
    }

    [Fact]
    public void Piles_follow_the_sides_the_scene_asks_for_and_stack_large_groups()
    {
        var f = new BoardFixture(BoardFixture.Row(BoardFixture.Red, BoardFixture.Green, BoardFixture.Blue),
            scene: s => s.piles.sides = new() { PileSide.Left, PileSide.Right, PileSide.Top });
        var piles = f.Build.layout.piles;
        Assert.True(piles[0].center.X < f.Build.layout.ringMin.X);
        Assert.True(piles[1].center.X > f.Build.layout.ringMax.X);
        Assert.True(piles[2].center.Z > f.Build.layout.ringMax.Y);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { LevelLayout.AutoLayers(24), LevelLayout.AutoLayers(25), LevelLayout.AutoLayers(121) });
    }
}
