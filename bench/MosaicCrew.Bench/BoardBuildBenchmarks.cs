using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.Bench;

/// <summary>
/// A 64 x 64 picture at cellScale 1, eight colours: the level construction (groups, 4,096 pieces with
/// their bodies and colliders, padlocks, ground) plus the level start's board steps (colours sorted,
/// 4,096 tiles made and bound to their pieces). Each iteration builds into a fresh scene.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 6, invocationCount: 1)]
public class BoardBuildBenchmarks
{
    const int Side = 64;
    LevelDefinition level = null!;
    BoardTemplates templates = null!;
    Runtime runtime = null!;
    Scene scene = null!;
    LevelManager levelManager = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchBoard.Level(Side, "Bench Board");
        level.name = "bench";
        level.scene.unlocked = new() { 0, 1 };
        runtime = new Runtime();
        templates = BoardTemplates.Create();
    }

    [IterationSetup]
    public void FreshScene()
    {
        var name = "Bench Board " + round++;
        runtime.Scenes.Register(name, s =>
        {
            scene = s;
            levelManager = SceneObject.Create("Level").AddComponent<LevelManager>();
            levelManager.preset = level.preset;
        });
        runtime.Scenes.LoadNow(name);
    }

    [Benchmark]
    public int BuildAndStart64x64()
    {
        var build = LevelSceneBuilder.BuildBoard(scene, level, templates, levelManager);
        build.puzzlesManager.OnGameStarted();
        build.tilesManager.OnGameStarted(level.preset, templates.database);
        return build.tilesManager.tilesAmount;
    }
}
