using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;

namespace MosaicCrew.Bench;

/// <summary>
/// The first switch of colour marks on a started 64 x 64 board of eight colours: a mark made and shown
/// on each of its 4,096 pieces and 4,096 tiles. Each iteration switches on a fresh board.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 20, warmupCount: 4, invocationCount: 1)]
public class ColourMarksBenchmarks
{
    const int Side = 64;
    LevelDefinition level = null!;
    BoardTemplates templates = null!;
    Runtime runtime = null!;
    SettingsManager settings = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        level = BenchBoard.Level(Side, "Bench Marks");
        level.name = "bench";
        level.scene.unlocked = new() { 0, 1 };
        runtime = new Runtime();
        templates = BoardTemplates.Create();
    }

    [IterationSetup]
    public void FreshBoard()
    {
        var name = "Bench Marks " + round++;
        BoardBuild? build = null;
        runtime.Scenes.Register(name, s =>
        {
            settings = SceneObject.Create("Settings").AddComponent<SettingsManager>();
            var levelManager = SceneObject.Create("Level").AddComponent<LevelManager>();
            levelManager.preset = level.preset;
            build = LevelSceneBuilder.BuildBoard(s, level, templates, levelManager);
        });
        runtime.Scenes.LoadNow(name);
        build!.puzzlesManager.OnGameStarted();
        build.tilesManager.OnGameStarted(level.preset, templates.database);
        settings.ColourMarks = false;
        runtime.Step(1f / 60f);
    }

    [Benchmark]
    public bool SwitchOn64x64()
    {
        settings.ColourMarks = true; // the level's switch makes and shows every mark
        return settings.ColourMarks;
    }
}
