using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;
using MosaicCrew.UI;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// The real game headless, with the player's file in a folder of its own, so that it can be quit and
/// started again from that file as a player would: the whole global object and level come back from it.
/// </summary>
public sealed class ProbeGame : IDisposable
{
    readonly string? contentDir;
    readonly string prefsPath;
    readonly float frameTime;

    public ProbeGame(string? contentDir, string prefsFolder, string? level, float frameTime = 1f / 60f)
    {
        this.contentDir = contentDir;
        this.frameTime = frameTime;
        Directory.CreateDirectory(prefsFolder);
        prefsPath = Path.Combine(prefsFolder, PreferencesStore.FileName);
        Boot(level);
    }

    public Runtime Runtime { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public PreferencesStore Store { get; private set; } = null!;
    public ScriptedTaps Taps { get; } = new();
    public string PreferencesPath => prefsPath;
    /// <summary>Starts of the game in this probe, the first included.</summary>
    public int Boots { get; private set; }

    /// <summary>At every frame's end, just before the player's file may be written from memory.</summary>
    public event Action? FrameEnding;

    void Boot(string? level)
    {
        Runtime = new Runtime();
        Runtime.FrameEnded += () => FrameEnding?.Invoke(); // before the store's own hook, added next
        Store = PreferencesStore.Open(prefsPath);
        Preferences.Attach(Runtime, Store);
        Runtime.InputSource = Taps;
        GameAuthoring.Boot(Runtime, contentDir, level);
        Runtime.Boot();
        Host = new HeadlessHost(Runtime, frameTime);
        Boots++;
    }

    public void Step() => Host.Step();

    /// <summary>Steps until the level has started (or, restored full, already ended); false when it never does.</summary>
    public bool RunUntilLevelStarted(float maxSeconds = 2f) =>
        Host.RunUntil(() => LevelManagerStarted(), maxSeconds);

    static bool LevelManagerStarted()
    {
        var gameplay = GameplayManager.instance;
        return gameplay != null && (gameplay.gameStarted || gameplay.gameDefeat || Level.LevelTilesManager.instance is { tilesAmount: 0, levelTiles.Count: > 0 });
    }

    /// <summary>Quits as the window's close does (the pause and quit saves), then starts again from the file.</summary>
    public void QuitAndRestart()
    {
        Runtime.SetPaused(true);
        Runtime.Quit();
        Restart();
    }

    /// <summary>Starts again from whatever the file holds now, as after the process was killed.</summary>
    public void Restart()
    {
        TearDown();
        Boot(null);
    }

    void TearDown()
    {
        // What the teardown does is not a moment of play: the file stays as the game left it.
        Store.WaitForPendingWrite();
        Preferences.Attach(Runtime, PreferencesStore.InMemory());
        foreach (var scene in Runtime.Scenes.Loaded)
            foreach (var root in scene.Roots.ToArray()) root.Destroy();
        foreach (var root in Runtime.Scenes.PersistentScene.Roots.ToArray()) root.Destroy();
        Runtime.Step(0f);
    }

    public void Dispose() => TearDown();
}

/// <summary>Field taps as a finger makes them: a touch that begins in one frame and ends in the next.</summary>
public sealed class ScriptedTaps : IInputSource
{
    System.Numerics.Vector2 at;
    int phase; // 0 nothing, 1 begin next frame, 2 end next frame

    public void Tap(System.Numerics.Vector2 screenPoint)
    {
        at = screenPoint;
        phase = 1;
    }

    public void Sample(InputState state, float unscaledDelta)
    {
        state.BeginKeys();
        state.ClearTouches();
        if (phase == 0) return;
        state.AddTouch(new Touch { fingerId = 0, position = at, phase = phase == 1 ? TouchPhase.Began : TouchPhase.Ended });
        phase = phase == 1 ? 2 : 0;
    }
}
