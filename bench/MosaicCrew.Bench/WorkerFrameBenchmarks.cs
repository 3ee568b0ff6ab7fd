using BenchmarkDotNet.Attributes;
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
/// A 64 x 64 board, every colour unlocked, 300 workers of all three levels at work: one whole frame
/// (brains, states, supply queries, paths and agents, the piece jumps, physics of the loose pieces).
/// With the carrying capacities of the shipped records the workers have claimed every free piece after
/// about 900 frames; the measured frames stay working ones (walks, placements), not a search of a full supply.
/// Without physics the pieces have no bodies: what is left is the game's own part of the frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 150)]
public class WorkerFrameBenchmarks
{
    const int Side = 64;
    const int Workers = 300;
    const float Frame = 1f / 60f;

    Runtime runtime = null!;
    LevelPuzzlesManager supply = null!;
    LevelTilesManager tiles = null!;
    EntitiesManager entities = null!;

    [Params(false, true)]
    public bool Physics;

    [GlobalSetup]
    public void Setup()
    {
        Rng.Seed(8);
        var picture = new PixelImage(Side, Side);
        var colours = new Color[8];
        for (int i = 0; i < colours.Length; i++) colours[i] = Color.FromBytes((byte)(30 * i + 10), (byte)(200 - 20 * i), (byte)(90 + 15 * i));
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++) picture.SetPixel(x, y, colours[(x / 8 + y / 8) % colours.Length]);
        var preset = new LevelPreset { sceneName = "Bench Workers", texture = picture };
        foreach (var c in colours) preset.puzzleSettings.Add(new LevelPuzzleSettings(c));
        var level = new LevelDefinition
        {
            name = "bench-workers",
            preset = preset,
            scene = new LevelSceneData { unlocked = Enumerable.Range(0, colours.Length).ToList() },
        };

        runtime = new Runtime();
        var templates = BoardTemplates.Create();
        var workers = WorkerContent.Load();
        LevelManager levelManager = null!;
        runtime.Scenes.Register(preset.sceneName, scene =>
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
            levelManager = SceneObject.Create("Level").AddComponent<LevelManager>();
            levelManager.preset = preset;
            var board = LevelSceneBuilder.BuildBoard(scene, level, templates);
            board.puzzlesManager.levelManager = levelManager;
            supply = board.puzzlesManager;
            tiles = board.tilesManager;
            entities = workers.BuildScenePart(board.layout);
        });
        runtime.Scenes.LoadNow(preset.sceneName);

        if (!Physics)
            foreach (var piece in runtime.FindAll<LevelPuzzle>())
            {
                if (piece.rBody != null) piece.Owner.RemoveComponent(piece.rBody);
                if (piece.boxCollider != null) piece.Owner.RemoveComponent(piece.boxCollider);
                piece.rBody = null;
                piece.boxCollider = null;
            }
        supply.OnGameStarted();
        tiles.OnGameStarted(preset, templates.database);
        entities.OnGameStarted();
        for (int i = 0; i < Workers; i++) entities.CreateEntity(EntityType.Worker, i % 3, false, true).OnStart();
        // Past the half-second start and into the steady round of fetching and placing.
        for (int i = 0; i < 600; i++) runtime.Step(Frame);
    }

    [Benchmark]
    public void FrameWith300Workers() => runtime.Step(Frame);

    [GlobalCleanup]
    public void Report()
    {
        int busy = 0;
        foreach (var e in entities.GetEntities(EntityType.Worker))
            if (((WorkerBrain)e.brain!).HasInventorySlots()) busy++;
        Console.WriteLine($"// {supply.LevelPuzzleLeft()} pieces still free, {tiles.tilesAmount} tiles still empty, {busy} of {Workers} workers carrying");
    }
}
