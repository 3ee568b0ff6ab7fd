/*
 * Checks how a level's picture and settings become a board: piles of pieces, an idle ring around
 * the tiles, walkable ground, camera limits and the cannon's place. The first test takes its cases
 * from the content index, loads a level, builds the board while its scene loads, and then starts
 * the game on that same build. The remaining tests read only the layout that a BoardFixture
 * produces from a tiny picture made in code. Throughout, the layout's flat points and sizes are
 * Vector2 values whose Y holds world Z.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Level;

public class LevelSceneBuilderTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Runs when the theory's cases are gathered and turns each name in the index into a case of
    /// its own, so a level is covered as soon as it is listed.
    /// </summary>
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
        // A static flag, so it holds beyond this runtime; it must be set before the scene loads,
        // because the board is built inside a callback.
        Runtime.RethrowHookExceptions = true;
        var level = LevelContent.Load(Content, name);
        var templates = BoardTemplates.Create();
        BoardBuild build = null!;
        // The callback only registers the work. LoadNow must have run it before it returns, or
        // `build` would still be null when its layout is read.
        runtime.Scenes.Register(level.preset.sceneName, s =>
        {
            var manager = SceneObject.Create("Level").AddComponent<LevelManager>();
            manager.preset = level.preset;
            build = LevelSceneBuilder.BuildBoard(s, level, templates, manager);
        });
        runtime.Scenes.LoadNow(level.preset.sceneName);

        var p = level.preset;
        var layout = build.layout;
        // Group ids have to be 0, 1, 2 and so on in list order, because the loop below uses
        // presetID as an index into tileCounts.
        Assert.Equal(Enumerable.Range(0, p.puzzleSettings.Count), build.puzzlesManager.currentPuzzleParents.Select(g => g.presetID));
        foreach (var group in build.groups)
        {
            Assert.Equal(layout.tileCounts[group.presetID], group.currentPuzzles.Count);
            Assert.All(group.currentPuzzles, piece => Assert.Equal((group.presetID, p), (piece.puzzleID, piece.levelPreset)));
            Assert.All(group.currentPuzzles, piece => Assert.NotNull(piece.GetComponent<RigidBody>()));
            Assert.NotNull(group.lockGO);
            // The lock object exists for open piles too; only the flag tells them apart, and it is
            // true exactly when the id is absent from scene.unlocked.
            Assert.Equal(!level.scene.unlocked.Contains(group.presetID), group.isLocked);
        }

        // Piles lie beyond the idle ring, apart from each other, on walkable ground.
        var rects = layout.piles.Select(pl => (min: new Vector2(pl.center.X, pl.center.Z) - pl.size * 0.5f, max: new Vector2(pl.center.X, pl.center.Z) + pl.size * 0.5f)).ToList();
        // Two rectangles are apart when one axis separates them, so any one of the four
        // comparisons is enough. The <= lets edges touch.
        foreach (var (min, max) in rects)
            Assert.True(max.X <= layout.ringMin.X || min.X >= layout.ringMax.X || max.Y <= layout.ringMin.Y || min.Y >= layout.ringMax.Y,
                $"{name}: a pile reaches into the idle ring");
        // Starting j at i + 1 compares each pair once and no pile with itself.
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
        // zoomClamp.X is the low end of the zoom range, as the check after the loop confirms, so
        // the corners are tested at that limit and not at the starting zoom.
        rig.cameraTransform!.LocalPosition = new Vector3(0f, 0f, build.camera.zoomClamp.X);
        var camera = rig.cameraTransform.Owner.GetComponent<Camera>()!;
        // Four corners are enough: if they are all in front of the camera and on screen, the flat
        // rectangle between them is too.
        foreach (var corner in new[] { layout.playMin, layout.playMax, new Vector2(layout.playMin.X, layout.playMax.Y), new Vector2(layout.playMax.X, layout.playMin.Y) })
        {
            // The depth test matters because a point behind the camera can still give X and Y
            // values within the screen.
            var screen = camera.WorldToScreenPoint(new Vector3(corner.X, 0f, corner.Y));
            Assert.True(screen.Z > 0f && screen.X >= 0f && screen.X <= camera.pixelWidth && screen.Y >= 0f && screen.Y <= camera.pixelHeight,
                $"{name}: play-area corner {corner} is off screen at {screen}");
        }
        Assert.True(build.camera.zoomClamp.X <= build.camera.startZoom && build.camera.startZoom <= build.camera.zoomClamp.Y);

        // At the level start every tile gets its own piece.
        build.puzzlesManager.OnGameStarted();
        build.tilesManager.OnGameStarted(p, templates.database);
        var pieces = build.groups.SelectMany(g => g.currentPuzzles).ToList();
        // Equal counts, a link that leads back to the same piece, and distinct tiles together
        // prove a one-to-one match. Without the last check two pieces could name the same tile.
        Assert.Equal(pieces.Count, build.tilesManager.tilesAmount);
        Assert.All(pieces, piece => Assert.Same(piece, piece.levelTile!.puzzleRequested));
        Assert.Equal(pieces.Count, pieces.Select(piece => piece.levelTile).Distinct().Count());
    }

    [Fact]
    public void Piles_follow_the_sides_the_scene_asks_for_and_stack_large_groups()
    {
        // The scene callback sets the sides before the board is built; pile 0 then takes the first
        // side, pile 1 the second and pile 2 the third.
        var f = new BoardFixture(BoardFixture.Row(BoardFixture.Red, BoardFixture.Green, BoardFixture.Blue),
            scene: s => s.piles.sides = new() { PileSide.Left, PileSide.Right, PileSide.Top });
        var piles = f.Build.layout.piles;
        Assert.True(piles[0].center.X < f.Build.layout.ringMin.X);
        Assert.True(piles[1].center.X > f.Build.layout.ringMax.X);
        Assert.True(piles[2].center.Z > f.Build.layout.ringMax.Y);
        // Probes the steps in the layer count: 24 pieces still lie in one layer, 25 need two, and
        // 121 need three.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { LevelLayout.AutoLayers(24), LevelLayout.AutoLayers(25), LevelLayout.AutoLayers(121) });
    }

    /// <summary>A picture of <paramref name="width"/> columns, each column its own colour, <paramref name="height"/> pixels tall.</summary>
    static PixelImage Columns(int width, int height)
    {
        // Five colours are available and repeat after that, so columns have separate colours only
        // up to a width of 5.
        var colours = new[] { BoardFixture.Red, BoardFixture.Green, BoardFixture.Blue, Color.FromBytes(240, 200, 40), Color.FromBytes(120, 60, 30) };
        var rows = new Color[height][];
        for (int y = 0; y < height; y++) rows[y] = Enumerable.Range(0, width).Select(x => colours[x % colours.Length]).ToArray();
        return PixelImage.FromRows(rows);
    }

    [Theory]
    [InlineData(4, 30)] // many pieces for a narrow board: stacked higher and laid deeper
    [InlineData(5, 12)]
    [InlineData(3, 3)]  // small piles beside a small board
    public void Rows_of_piles_before_and_behind_the_board_are_no_wider_than_it(int width, int height)
    {
        var f = new BoardFixture(Columns(width, height));
        var layout = f.Build.layout;
        float board = layout.boardMax.X - layout.boardMin.X;
        // The near row may use only 85% of the board's width, the far row all of it: beside a
        // board 4 wide that is 3.4 and 4.
        foreach (var (side, room) in new[] { (PileSide.Bottom, board * 0.85f), (PileSide.Top, board) })
        {
            var row = layout.piles.Where(p => p.side == side).ToList();
            // A side without piles is skipped, since Min and Max throw on an empty sequence.
            if (row.Count == 0) continue;
            float from = row.Min(p => p.center.X - p.size.X * 0.5f), to = row.Max(p => p.center.X + p.size.X * 0.5f);
            // Only where even piles one piece wide leave the row too long (the gaps alone) does it reach past.
            bool fits = to - from <= room + 1e-3f;
            // A pile no wider than the spacing counts as one piece wide and cannot be narrowed
            // further, so a row that is too long passes only if all its piles are that narrow. The
            // 1e-3 absorbs float rounding.
            float oneWide = f.Level.scene.piles.spacing + 1e-3f;
            Assert.True(fits || row.All(p => p.size.X <= oneWide), $"{width} x {height}: the {side} row is {to - from:0.00} wide beside a board of {board}");
            // Being short enough does not prove the row is in the right place, so both of its ends
            // are checked against the board as well.
            if (fits) Assert.True(from >= layout.boardMin.X - 1e-3f && to <= layout.boardMax.X + 1e-3f, $"{width} x {height}: the {side} row reaches past the board ({from:0.00}..{to:0.00})");
        }
        foreach (var p in layout.piles)
        {
            Assert.Equal(layout.tileCounts[p.presetID], p.positions.Count);
            Assert.True(p.layers <= 3, $"pile {p.presetID} is {p.layers} layers high");
            // Every piece inside its pile's footprint.
            Assert.All(p.positions, q => Assert.True(MathF.Abs(q.X - p.center.X) <= p.size.X * 0.5f + 0.3f && MathF.Abs(q.Z - p.center.Z) <= p.size.Y * 0.5f + 0.3f));
        }
    }

    [Fact]
    public void The_cannon_stands_beside_the_far_piles_when_they_leave_it_room_and_beyond_them_otherwise()
    {
        // A wide board with two small colours: room beside the one pile behind it.
        var roomy = new BoardFixture(PixelImage.FromRows(Enumerable.Range(0, 3).Select(_ => Enumerable.Range(0, 10).Select(x => x == 0 ? BoardFixture.Green : BoardFixture.Red).ToArray()).ToArray()));
        // Column 0 is green and the other nine are red, which makes 3 green and 27 red tiles, and
        // so two piles.
        var a = roomy.Build.layout;
        // Single throws unless exactly one pile stands on the far side, which the sideways
        // comparison below depends on.
        var far = a.piles.Single(p => p.side == PileSide.Top);
        // Half the cannon's size is taken off and added on, so its whole body, not just its
        // centre, must clear the pile and stay within the board's right edge.
        Assert.True(a.cannon.X - CannonBuilder.HALF_SIZE > far.center.X + far.size.X * 0.5f && a.cannon.X + CannonBuilder.HALF_SIZE <= a.boardMax.X, $"cannon at {a.cannon}");
        Assert.InRange(a.cannon.Z, a.ringMax.Y, far.center.Z + far.size.Y * 0.5f + CannonBuilder.HALF_SIZE);

        // A narrow board whose far row fills its width: the cannon stands beyond everything.
        var narrow = new BoardFixture(Columns(2, 20)).Build.layout;
        Assert.True(narrow.cannon.Z > narrow.playMax.Y, $"cannon at {narrow.cannon}, play area to {narrow.playMax.Y}");
    }
}
