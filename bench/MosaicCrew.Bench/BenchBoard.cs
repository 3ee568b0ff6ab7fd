/*
 * Builds a playable board in memory so that benchmarks can time its construction or its frames.
 * Start takes a synthetic picture and preset from Level, registers a scene callback that makes the
 * managers, the board and the entities, and loads that scene. The callback fills the public fields
 * on which the rest of Start and the callers depend. Start calls, crew and warm-up frames follow
 * in that order; callers then step runtime themselves, and Describe sums up the state reached.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Bench;

/// <summary>
/// A square board of eight colours in 8 x 8 blocks, every colour unlocked, with the global managers, its
/// piles and a crew of workers of all three levels: the game's part of a level without the screens.
/// Without physics the pieces lose their bodies, which leaves the game's own part of a frame.
/// </summary>
public sealed class BenchBoard
{
    public const float Frame = 1f / 60f;

    public Runtime runtime = null!;
    public LevelPuzzlesManager supply = null!;
    public LevelTilesManager tiles = null!;
    public EntitiesManager entities = null!;
    public LevelDefinition level = null!;
    public BoardTemplates templates = null!;

    public static LevelDefinition Level(int side, string sceneName)
    {
        var picture = new PixelImage(side, side);
        var colours = new Color[8];
        for (int i = 0; i < colours.Length; i++) colours[i] = Color.FromBytes((byte)(30 * i + 10), (byte)(200 - 20 * i), (byte)(90 + 15 * i));
        // The colour index grows by one per block along both axes, giving diagonal bands. Side 16
        // reaches only indices 0 to 2, side 32 reaches 0 to 6, and side 64 is the first of the
        // benchmarked sizes to show all eight.
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) picture.SetPixel(x, y, colours[(x / 8 + y / 8) % colours.Length]);
        var preset = new LevelPreset { sceneName = sceneName, texture = picture };
        foreach (var c in colours)
        {
            var settings = new LevelPuzzleSettings(c);
            // Only the colours the picture uses: a small board shows fewer than eight.
            if (Enumerable.Range(0, side).Any(y => Enumerable.Range(0, side).Any(x => picture.GetPixel(x, y) == c))) preset.puzzleSettings.Add(settings);
        }
        // The unlocked indices are counted from the filtered list, not from the eight colours, so
        // side 16 unlocks 0, 1 and 2.
        return new LevelDefinition
        {
            name = sceneName.ToLowerInvariant().Replace(' ', '-'),
            preset = preset,
            scene = new LevelSceneData { unlocked = Enumerable.Range(0, preset.puzzleSettings.Count).ToList() },
        };
    }

    /// <summary>Builds and starts the board with <paramref name="crew"/> workers, then steps <paramref name="warmFrames"/> frames.</summary>
    public static BenchBoard Start(int side, int crew, bool physics, int warmFrames, int seed = 8)
    {
        // Seeding comes before the board and crew are made, so runs with equal arguments draw the
        // same random sequence.
        Rng.Seed(seed);
        var b = new BenchBoard { level = Level(side, $"Bench {side}") };
        var preset = b.level.preset;
        b.runtime = new Runtime();
        b.templates = BoardTemplates.Create();
        var workers = WorkerContent.Load();
        // Registering only stores this callback; LoadNow below runs it, and until then supply,
        // tiles and entities are still null.
        b.runtime.Scenes.Register(preset.sceneName, scene =>
        {
            var global = SceneObject.Create("Global");
            global.AddComponent<GameManager>();
            global.AddComponent<SettingsManager>();
            global.AddComponent<VibrationManager>();
            global.AddComponent<AudioManager>();
            global.AddComponent<FloatingTextManager>();
            global.AddComponent<PlayerWallet>();
            global.AddComponent<PlayerInventory>().moveSpeedUpgrade =
                ContentJson.Load<PlayerUpgradeFloat>(ContentPaths.Record(PlayerUpgradeFloat.MOVE_SPEED_RECORD_NAME));
            var levelManager = SceneObject.Create("Level").AddComponent<LevelManager>();
            levelManager.preset = preset;
            var board = LevelSceneBuilder.BuildBoard(scene, b.level, b.templates);
            board.puzzlesManager.levelManager = levelManager;
            b.supply = board.puzzlesManager;
            b.tiles = board.tilesManager;
            b.entities = workers.BuildScenePart(board.layout);
        });
        b.runtime.Scenes.LoadNow(preset.sceneName);

        // Both references are cleared along with the components, so code that checks them for null
        // finds no body or collider.
        if (!physics)
            foreach (var piece in b.runtime.FindAll<LevelPuzzle>())
            {
                if (piece.rBody != null) piece.Owner.RemoveComponent(piece.rBody);
                if (piece.boxCollider != null) piece.Owner.RemoveComponent(piece.boxCollider);
                piece.rBody = null;
                piece.boxCollider = null;
            }
        // The pieces' manager starts before the tiles' manager, because the tiles are bound to
        // pieces as they are made.
        b.supply.OnGameStarted();
        b.tiles.OnGameStarted(preset, b.templates.database);
        b.entities.OnGameStarted();
        // Levels cycle 0, 1, 2 through the crew, so a crew of one has just a level 0 worker.
        for (int i = 0; i < crew; i++) b.entities.CreateEntity(EntityType.Worker, i % 3, false, true).OnStart();
        for (int i = 0; i < warmFrames; i++) b.runtime.Step(Frame);
        return b;
    }

    /// <summary>
    /// The crew argument is only printed as the total; the workers examined are those registered
    /// with entities.
    /// </summary>
    public string Describe(int crew)
    {
        int busy = 0;
        foreach (var e in entities.GetEntities(EntityType.Worker))
            if (((WorkerBrain)e.brain!).HasInventorySlots()) busy++;
        return $"{supply.LevelPuzzleLeft()} pieces still free, {tiles.tilesAmount} tiles still empty, {busy} of {crew} workers carrying";
    }
}
