using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>What the board construction made, for the rest of the level scene's construction.</summary>
public sealed class BoardBuild
{
    public required LevelTilesManager tilesManager;
    public required LevelPuzzlesManager puzzlesManager;
    public required LevelTilesEffectManager effectManager;
    public required LevelLayout layout;
    public required SceneObject ground;
    public required NavSurface navSurface;
    public required DirectionalLight light;
    public readonly List<LevelPuzzleParent> groups = new();

    /// <summary>Camera limits fitted to the level (see <see cref="CameraFit"/>).</summary>
    public CameraFit camera;
}

/// <summary>
/// Builds a level scene's board parts from its preset and scene data: the board managers, the piece groups
/// as tidy piles beyond the workers' idle ring (each with its padlock), the ground, a light and the
/// navigation surface over everything workers reach. The layout's extents (playMin, playMax) are what the
/// camera rig fits to. Workers, cannon, interface and camera rig come from elsewhere.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>The piece supply reads its colours through <paramref name="levelManager"/>; when it is made later, set it on the supply then.</summary>
    public static BoardBuild BuildBoard(Scene scene, LevelDefinition level, BoardTemplates templates, LevelManager? levelManager = null)
    {
        var preset = level.preset;
        var data = level.scene;
        var layout = LevelLayout.Plan(preset, data);
        // The camera's fit is a pure search over the layout, and the longest single part of a level's build:
        // it runs on a worker while the board is made here.
        var fit = Task.Run(() => CameraFit.For(layout, CameraRig.FIELD_OF_VIEW, 9f / 16f));
        float cs = preset.cellSize;

        var tiles = NewManager<LevelTilesManager>("Level Tiles Manager");
        var effects = NewManager<LevelTilesEffectManager>("Level Tiles Effect Manager");
        var puzzles = NewManager<LevelPuzzlesManager>("Level Puzzles Manager");
        puzzles.levelManager = levelManager;
        puzzles.unlockRandom = data.unlockRandom;
        puzzles.lockTemplate = templates.lockTemplate;
        puzzles.puzzleParentTemplate = templates.puzzleParentTemplate;

        var tint = tiles.Owner.AddComponent<LevelBoardTint>();
        tint.tilesManager = tiles;
        tint.baseColor = data.tileColor;
        tint.hint = data.tileHint;
        var marks = tiles.Owner.AddComponent<ColourMarksSwitch>();
        marks.tilesManager = tiles;
        marks.puzzlesManager = puzzles;
        marks.pieceMarks = BoardTemplates.PieceMarks;
        marks.tileMarks = BoardTemplates.TileMarks;

        var groupsRoot = SceneObject.Create("Puzzle Groups");
        var build = new BoardBuild
        {
            tilesManager = tiles,
            puzzlesManager = puzzles,
            effectManager = effects,
            layout = layout,
            ground = BuildGround(layout, data, templates, preset),
            light = BuildLight(),
            navSurface = BuildNavigation(scene, layout),
        };
        ObstacleAuthoring.Build(scene, data.obstacles);
        var (watchedMin, watchedMax) = CameraFit.WatchedArea(layout);
        GroundLife.Build(preset.sceneName, Vector2.Min(layout.playMin - new Vector2(WALK_MARGIN), watchedMin), Vector2.Max(layout.playMax + new Vector2(WALK_MARGIN), watchedMax), data.groundColor);

        var pieceTemplate = templates.FieldPiece(cs);
        var lockMaterial = new Material(data.padlockColor, "Padlock");
        foreach (var plan in layout.piles)
        {
            var group = SceneObjects.Instantiate(templates.puzzleParentTemplate, $"Puzzle Group - {plan.presetID}",
                plan.center, Vector3.Zero, groupsRoot.Transform, false);
            group.Initialize();
            group.presetID = plan.presetID;
            group.isLocked = !data.unlocked.Contains(plan.presetID);
            for (int k = 0; k < plan.positions.Count; k++)
            {
                var piece = SceneObjects.Instantiate(pieceTemplate, $"Level Puzzle - {plan.presetID} - {k}",
                    plan.positions[k], Vector3.Zero, group.Transform, false);
                piece.lockColor = data.lockColor;
                piece.Initialize(preset, plan.presetID);
                group.currentPuzzles.Add(piece);
            }
            var padlock = SceneObjects.Instantiate(templates.lockTemplate, $"Lock - {plan.presetID}", plan.lockPosition, Vector3.Zero, group.Transform, false);
            padlock.Transform.LocalScale = new Vector3(plan.lockSize);
            var body = padlock.Transform.Find("Lock Body")?.Owner.GetComponent<MeshRenderer>();
            if (body != null) body.sharedMaterial = lockMaterial;
            group.SetLock(padlock);
            var shadowObject = SceneObject.Create("Pile Shadow", group.Transform);
            var shadow = shadowObject.AddComponent<BlobShadow>();
            // Most of the oval lies under the pieces: only its rim shows, so it starts darker than a figure's.
            shadow.opacity = 1.5f;
            shadow.groundHeight = 0.005f;
            var pileShadow = group.Owner.AddComponent<PileShadow>();
            pileShadow.group = group;
            pileShadow.shadow = shadow;
            pileShadow.fullOpacity = shadow.opacity;
            pileShadow.pieceArea = BoardShapes.PieceWorldWidth(cs) * BoardShapes.PieceWorldWidth(cs);
            puzzles.currentPuzzleParents.Add(group);
            build.groups.Add(group);
        }
        build.camera = fit.GetAwaiter().GetResult();
        return build;
    }

    /// <summary>How far the ground reaches beyond the play area on every side.</summary>
    public const float GROUND_MARGIN = 250f;

    /// <summary>How far the walkable grid reaches beyond the play area (the cannon's landings scatter).</summary>
    const float WALK_MARGIN = 2f;

    static T NewManager<T>(string name) where T : Behaviour, new() => SceneObject.Create(name).AddComponent<T>();

    static SceneObject BuildGround(LevelLayout layout, LevelSceneData data, BoardTemplates templates, LevelPreset preset)
    {
        // Wide enough that no view of the level reaches its edge: the tilted view sees far beyond the play area.
        var min = layout.playMin - new Vector2(GROUND_MARGIN);
        var max = layout.playMax + new Vector2(GROUND_MARGIN);
        var ground = SceneObjects.Instantiate(templates.database.floorPiece!, "Ground", Vector3.Zero, Vector3.Zero, null, false);
        ground.Transform.Position = new Vector3((min.X + max.X) * 0.5f, -0.02f, (min.Y + max.Y) * 0.5f);
        ground.Transform.LocalScale = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>()) r.sharedMaterial = new Material(data.groundColor, "Ground");

        // A low frame around the board, borderAmount half-tiles wide, so the picture reads as inlaid.
        float width = preset.borderAmount * preset.cellSize * 0.5f;
        if (width > 0f && templates.database.halfPice != null)
        {
            var bmin = layout.boardMin;
            var bmax = layout.boardMax;
            AddBorder(templates.database.halfPice, new Vector2(bmin.X - width, bmax.Y), new Vector2(bmax.X + width, bmax.Y + width));
            AddBorder(templates.database.halfPice, new Vector2(bmin.X - width, bmin.Y - width), new Vector2(bmax.X + width, bmin.Y));
            AddBorder(templates.database.halfPice, new Vector2(bmin.X - width, bmin.Y), new Vector2(bmin.X, bmax.Y));
            AddBorder(templates.database.halfPice, new Vector2(bmax.X, bmin.Y), new Vector2(bmax.X + width, bmax.Y));
        }
        // A grout bed under the tiles: the lines between them read as a mosaic's, not as lawn.
        var bed = SceneObjects.Instantiate(templates.groutBed, "Grout Bed", Vector3.Zero, Vector3.Zero, null, false);
        bed.Transform.Position = new Vector3((layout.boardMin.X + layout.boardMax.X) * 0.5f, 0f, (layout.boardMin.Y + layout.boardMax.Y) * 0.5f);
        bed.Transform.LocalScale = new Vector3(layout.boardMax.X - layout.boardMin.X, 1f, layout.boardMax.Y - layout.boardMin.Y);
        return ground;
    }

    static void AddBorder(SceneObject template, Vector2 min, Vector2 max)
    {
        var border = SceneObjects.Instantiate(template, "Border", new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f), Vector3.Zero, null, false);
        border.Transform.LocalScale = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
    }

    /// <summary>The walkable grid covers everything workers reach, with a margin for the cannon's landings.</summary>
    static NavSurface BuildNavigation(Scene scene, LevelLayout layout)
    {
        var nav = scene.GetSystem<NavSurface>();
        var center = (layout.playMin + layout.playMax) * 0.5f;
        var size = layout.playMax - layout.playMin + new Vector2(WALK_MARGIN * 2f);
        nav.Configure(new Vector3(center.X, 0f, center.Y), size);
        return nav;
    }

    static DirectionalLight BuildLight()
    {
        var o = SceneObject.Create("Sun");
        o.Transform.Rotation = Angles.Euler(55f, 30f, 0f);
        var light = o.AddComponent<DirectionalLight>();
        // Shadows dark enough to set the figures and piles on the ground in the tilted view.
        light.shadowStrength = 0.65f;
        return light;
    }
}
