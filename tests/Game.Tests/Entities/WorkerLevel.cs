using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tests.Entities;

/// <summary>A shipped level built headless with its board and the workers' part, started as the level manager starts it.</summary>
sealed class WorkerLevel
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly LevelDefinition Level;
    public BoardBuild Board = null!;
    public EntitiesManager Entities = null!;
    public PlayerWallet Wallet = null!;

    public WorkerLevel(string name)
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Level = LevelContent.Load(ContentPaths.Root, name);
        var templates = BoardTemplates.Create();
        var workers = WorkerContent.Load();
        Runtime.Scenes.Register(Level.preset.sceneName, scene =>
        {
            var global = SceneObject.Create("Global");
            global.AddComponent<GameManager>().gameSettings = ContentJson.Load<GameSettings>(ContentPaths.Record(GameSettings.RECORD_NAME));
            global.AddComponent<SettingsManager>();
            global.AddComponent<VibrationManager>();
            global.AddComponent<AudioManager>();
            global.AddComponent<FloatingTextManager>();
            Wallet = global.AddComponent<PlayerWallet>();
            global.AddComponent<PlayerInventory>().moveSpeedUpgrade =
                ContentJson.Load<PlayerUpgradeFloat>(ContentPaths.Record(PlayerUpgradeFloat.MOVE_SPEED_RECORD_NAME));
            var level = SceneObject.Create("Level");
            var levelManager = level.AddComponent<LevelManager>();
            levelManager.preset = Level.preset;
            levelManager.database = templates.database;
            level.AddComponent<GameplayManager>();
            Board = LevelSceneBuilder.BuildBoard(scene, Level, templates);
            Board.puzzlesManager.levelManager = levelManager;
            Entities = workers.BuildScenePart(Board.layout);
        });
        Runtime.Scenes.LoadNow(Level.preset.sceneName);
        Wallet.ResetMoney();
        Wallet.UpdateMoney(0f);
    }

    /// <summary>Supply, tiles, the worker registry, then the starting worker.</summary>
    public WorkerLevel Start()
    {
        Board.puzzlesManager.OnGameStarted();
        Board.tilesManager.OnGameStarted(Level.preset, LevelManager.instance!.database!);
        Entities.OnGameStarted();
        Entities.InitializeEntities();
        return this;
    }

    public void UnlockEverything()
    {
        var supply = Board.puzzlesManager;
        while (supply.CanUnlockColor()) supply.UnlockRandomColor(false);
    }

    public IEnumerable<LevelTile> AllTiles()
    {
        var grid = Board.tilesManager.GetGridTiles();
        foreach (var tile in grid) if (tile != null) yield return tile;
    }
}
