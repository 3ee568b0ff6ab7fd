/*
 * Builds a playable field by hand, with a one-pixel picture in place of a shipped level. The
 * constructor sets up the runtime, an empty scene, the host and the walkable surface, then the
 * managers, the worker template and finally the game start. Tests add work with AddPiece, create
 * workers with Spawn and let time pass through Host. Several managers are reached through static
 * instances, so a test should work with one world at a time.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tests.Entities;

/// <summary>A small field for worker tests: the managers, loose pieces bound to tiles, workers from the real template.</summary>
sealed class WorkerWorld
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly EntitiesManager Manager;
    public readonly EntitiesMoveSystem MoveSystem;
    public readonly LevelPuzzlesManager Supply;
    public readonly PlayerWallet Wallet;
    /// <summary>
    /// Keeps the sounds that were played, which lets Played count them without real audio output.
    /// </summary>
    public readonly RecordingAudioBackend Audio;
    public readonly WorkerStats Stats;
    public readonly EntitySetup Setup;
    public readonly SceneObject Cannon;

    public readonly LevelTilesManager Tiles;
    /// <summary>
    /// Kept after construction because AddPiece makes its tiles and pieces from these templates.
    /// </summary>
    readonly BoardTemplates board;

    public WorkerWorld(int pickupAmount = 3, float moneyEarn = 2f, float globalSpeed = 4f)
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Runtime.Scenes.Register("Field", _ => { });
        // Loaded at once, since the surface below needs an active scene.
        Runtime.Scenes.LoadNow("Field");
        Host = new HeadlessHost(Runtime, 1f / 60f);
        board = BoardTemplates.Create();
        // A 40 by 40 surface centred on the origin reaches from -20 to 20 on x and z, so test
        // positions must stay within that to be walkable.
        Runtime.Scenes.ActiveScene!.GetSystem<NavSurface>().Configure(Vector3.Zero, new Vector2(40f, 40f));
        Audio = (RecordingAudioBackend)AudioOutput.Backend;

        var managers = SceneObject.Create("Managers");
        managers.AddComponent<GameManager>().gameSettings = new GameSettings(new GameSettings.EntityCost(EntityType.Worker, 4f));
        managers.AddComponent<SettingsManager>();
        managers.AddComponent<VibrationManager>();
        managers.AddComponent<FloatingTextManager>();
        // The presets are set on a template first, so the instance made from it under the managers
        // starts with its sounds in place.
        var audio = SceneObject.CreateTemplate("Audio").AddComponent<AudioManager>();
        audio.SetPresets(GameSounds.CreatePresets());
        SceneObject.Instantiate(audio.Owner, managers.Transform);
        Wallet = managers.AddComponent<PlayerWallet>();
        // Starts the wallet at 0, so tests can compare Money with an exact sum of placements.
        Wallet.ResetMoney();
        Wallet.UpdateMoney(0f);
        var inventory = managers.AddComponent<PlayerInventory>();
        inventory.moveSpeedUpgrade = new PlayerUpgradeFloat(new UpgradePreset("TEST_MOVE_SPEED") { value = new UpgradePreset.AdvancedMultiplier { initValue = 0f, valueRate = 0f } }, globalSpeed);
        var level = managers.AddComponent<LevelManager>();
        // A one-pixel picture: a ring of 16 idle points around the origin.
        level.preset = new LevelPreset { sceneName = "Field", texture = PixelImage.FromRows(new[] { Color.white }) };
        managers.AddComponent<GameplayManager>();
        Tiles = managers.AddComponent<LevelTilesManager>();
        Tiles.tilesAmount = 1000; // the field is never full
        Supply = managers.AddComponent<LevelPuzzlesManager>();
        // Matches the single white pixel of the level picture.
        Supply.unlockedColors = new List<Color> { Color.white };
        MoveSystem = managers.AddComponent<EntitiesMoveSystem>();

        Stats = new WorkerStats { entityLevel = 0, pickupAmount = pickupAmount, moneyEarn = moneyEarn, tapBonusMoveSpeed = 2f };
        // One template means one worker level, so level 0 is the only one that can be spawned
        // here.
        Setup = new EntitySetup { entitiesPerLevel = new[] { WorkerTemplate.Build(Stats) } };
        Manager = managers.AddComponent<EntitiesManager>();
        // The setups and the spawn effect are in place before OnGameStarted runs at the end.
        Manager.entitySetups = new[] { Setup };
        Manager.SetSpawnFX(WorkerSpawnPuff.Build());
        Cannon = CannonBuilder.Build(null, new Vector3(0, 0, -12), Manager);
        Manager.OnGameStarted();
    }

    /// <summary>A loose piece at <paramref name="at"/> whose tile lies at <paramref name="tileAt"/>, free in the supply.</summary>
    public LevelPuzzle AddPiece(Vector3 at, Vector3 tileAt)
    {
        // The tile goes exactly where asked, while the piece below is raised by 0.1: a piece asked
        // for at (2, 0, 0) starts at (2, 0.1, 0).
        var tile = SceneObjects.Instantiate(board.database.levelTile!, tileAt, Vector3.Zero, null, false);
        var piece = SceneObjects.Instantiate(board.database.levelPuzzle!, at + new Vector3(0, 0.1f, 0), Vector3.Zero, null, false);
        // The link has to go both ways: tests and workers go from a piece to its tile, and the
        // tile names the piece it wants. Both are set before the piece joins the supply, so an
        // available piece has its tile.
        piece.levelTile = tile;
        tile.puzzleRequested = piece;
        Supply.availablePuzzles.Add(piece);
        return piece;
    }

    /// <summary>A started worker standing at <paramref name="at"/> with that point as its idle spot.</summary>
    public Entity Spawn(Vector3 at)
    {
        var entity = Manager.CreateEntity(EntityType.Worker, 0, at, at, false, true);
        // Started by hand, so the worker is already running when this returns. A test that needs
        // the very first states must create the entity itself and call Record before OnStart.
        entity.OnStart();
        return entity;
    }

    /// <summary>
    /// The returned list is live: it grows with each state change after this call and holds nothing
    /// from before it.
    /// </summary>
    public static List<string> Record(Entity entity)
    {
        var sequence = new List<string>();
        entity.GetComponent<EntityStateMachine>()!.StateChanged += s => sequence.Add(s.StateName());
        return sequence;
    }

    /// <summary>
    /// Throws if the entity's brain is not a WorkerBrain.
    /// </summary>
    public static WorkerBrain Brain(Entity e) => (WorkerBrain)e.brain!;

    public float Money => Wallet.GetMoney();

    /// <summary>How many times the sound of <paramref name="key"/> was played.</summary>
    public int Played(AudioKey key)
    {
        // First throws when no preset has the key. Plays are matched by clip, so a clip shared by
        // two keys counts for both.
        var clips = AudioManager.instance!.Presets.First(p => p.audioKey == key).clips;
        return Audio.Plays.Count(p => clips.Contains(p.Clip));
    }
}
