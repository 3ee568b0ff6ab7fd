using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Flow;

/// <summary>
/// The real game composed headless from small inline levels: the global object, one scene per level,
/// every manager, the interface. Each level is a row of red pixels and a row of green ones (green locked).
/// </summary>
public sealed class FlowWorld : IDisposable
{
    const string EMPTY_SCENE = "Empty";

    public const float Dt = 1f / 60f;
    public static readonly Color Red = Color.FromBytes(214, 40, 57);
    public static readonly Color Green = Color.FromBytes(58, 157, 75);

    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly GameContent Content;

    public FlowWorld(int levels = 2, int reds = 3, int greens = 2, float colorCost = 20f, float startMoney = 50f, Action<Runtime>? beforeBoot = null)
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Host = new HeadlessHost(Runtime);
        var settings = new Gameplay.GameSettings(new Gameplay.GameSettings.EntityCost { entityType = EntityType.Worker, cost = 10f })
        {
            colorCost = colorCost,
            startMoneyAmount = startMoney,
            mergeCost = 5f,
        };
        Content = new GameContent
        {
            levels = Enumerable.Range(0, levels).Select(i => Level($"Level {i + 1}", reds, greens)).ToList(),
            gameSettings = settings,
            moveSpeedUpgrade = Speed(),
            workers = WorkerContent.Load(),
            board = BoardTemplates.Create(),
            panels = ScreensAuthoring.BuildPanelTemplates(),
        };
        GameAuthoring.Install(Runtime, Content);
        beforeBoot?.Invoke(Runtime);
        Runtime.Boot();
        Step();        // the level scene is loaded at the end of this frame
        Step();        // its start runs
    }

    static PlayerUpgradeFloat Speed() => new(new UpgradePreset("MOVE_SPEED")
    {
        upgradeType = UpgradePreset.UpgradeType.Move,
        panelDisplayName = "Speed",
        cost = new UpgradePreset.Multiplier { initValue = 15f, decimalPlaces = 0 },
        value = new UpgradePreset.AdvancedMultiplier { initValue = 1f, valueRate = 1.1f, isMultiplier = true },
    }, 3f);

    public static LevelDefinition Level(string scene, int reds, int greens)
    {
        int width = Math.Max(reds, greens);
        var picture = new PixelImage(width, 2);
        for (int x = 0; x < reds; x++) picture.SetPixel(x, 0, Red);
        for (int x = 0; x < greens; x++) picture.SetPixel(x, 1, Green);
        var preset = new LevelPreset { sceneName = scene, texture = picture };
        preset.puzzleSettings.Add(new LevelPuzzleSettings(Red) { colorAmount = reds });
        preset.puzzleSettings.Add(new LevelPuzzleSettings(Green) { colorAmount = greens });
        return new LevelDefinition { name = scene.ToLowerInvariant(), preset = preset, scene = new LevelSceneData { unlocked = new() { 0 } } };
    }

    /// <summary>
    /// Leaves the level, so its listeners of the application-wide events (money, move speed) let go and
    /// cannot answer the next test's events.
    /// </summary>
    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.Register(EMPTY_SCENE, _ => { });
        Runtime.Scenes.LoadNow(EMPTY_SCENE);
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(float seconds) => Host.Run(seconds);

    public ScenesManager Scenes => ScenesManager.instance!;
    public GameplayManager Gameplay => GameplayManager.instance!;
    public ScreenManager Screens => ScreenManager.instance!;
    public LevelPuzzlesManager Puzzles => LevelPuzzlesManager.instance!;
    public LevelTilesManager Tiles => LevelTilesManager.instance!;
    public EntitiesManager Entities => EntitiesManager.instance!;
    public PlayerWallet Wallet => PlayerWallet.instance!;
    public GameplayScreen GameplayScreen => Screens.GetScreen<GameplayScreen>(ScreenType.Gameplay)!;
    public string SceneName => Runtime.Scenes.Loaded[0].Name;

    public List<Entity> Workers => Entities.GetEntities(EntityType.Worker);

    public T Panel<T>() where T : UpgradePanel => GameplayScreen.currentUpgrades.OfType<T>().Single();

    /// <summary>Stops every worker's brain, so a test decides what they hold.</summary>
    public void FreezeWorkers()
    {
        foreach (var w in Workers) w.brain!.brainLocker.AddTag("Test");
    }

    /// <summary>Puts every piece on its tile at once, as if the workers had done it.</summary>
    public void FillBoard()
    {
        var grid = Tiles.GetGridTiles();
        foreach (var tile in grid)
        {
            if (tile == null || tile.isCompleted) continue;
            var piece = tile.puzzleRequested!;
            if (!Puzzles.IsUnlocked(piece.PixelColor())) Puzzles.Unlock(piece.PixelColor());
            Puzzles.RemoveLevelPuzzle(piece);
            piece.OnPlace(0f);
        }
    }
}
