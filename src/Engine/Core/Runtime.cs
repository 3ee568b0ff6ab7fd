using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Routines;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Core;

/// <summary>
/// Owns everything that runs: scenes, clock, routines, tweens, input. One Step is one frame in a fixed
/// order; the window host and the headless host run the same Step.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? threadCurrent;
    static Runtime? lastCreated;

    /// <summary>When true a failing hook throws out of Step instead of being logged (tests).</summary>
    public static bool RethrowHookExceptions { get; set; }

    readonly List<Scene> sceneScratch = new();
    readonly List<Action> beforeFirstScene = new();
    readonly List<IInputHandler> inputHandlers = new();
    bool booted;

    public Runtime()
    {
        threadCurrent = this;
        lastCreated = this;
        Clock = new Clock();
        Registry = new ComponentRegistry();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneDirector(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenSystem(Clock);
        Library = new TemplateLibrary();
        Input = new InputState();
    }

    /// <summary>The runtime of this thread, or the newest one made when this thread has none.</summary>
    public static Runtime Current => threadCurrent ?? lastCreated ?? throw new InvalidOperationException("No runtime has been created.");

    public static bool HasCurrent => (threadCurrent ?? lastCreated) != null;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() { threadCurrent = this; lastCreated = this; }

    public Clock Clock { get; }
    public SceneDirector Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenSystem Tweens { get; }
    public TemplateLibrary Library { get; }
    public InputState Input { get; }

    /// <summary>Fills <see cref="Input"/> at the start of every frame; none in a headless run unless a test scripts it.</summary>
    public IInputSource? InputSource { get; set; }

    internal ComponentRegistry Registry { get; }
    /// <summary>What the frame gatherer draws from: the drawn components on active objects.</summary>
    internal Rendering.RenderRegistry Drawables { get; } = new();
    internal Lifecycle Lifecycle { get; }

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public int RunningBehaviours => Lifecycle.RunningCount;

    /// <summary>After every frame's end; engine services that flush (the preferences store) hang here.</summary>
    public event Action? FrameEnded;

    /// <summary>After every behaviour has seen the pause change, so their writes are in.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>After every behaviour's quit hook, so their writes are in.</summary>
    public event Action? Quitting;

    /// <summary>Adds a handler run every frame right after input and time (see <see cref="IInputHandler"/>), in the order added.</summary>
    public void AddInputHandler(IInputHandler handler)
    {
        if (!inputHandlers.Contains(handler)) inputHandlers.Add(handler);
    }

    /// <summary>Runs once, just before the first scene is loaded.</summary>
    public void BeforeFirstScene(Action hook) => beforeFirstScene.Add(hook);

    /// <summary>Runs the start-up hooks, then loads <paramref name="firstScene"/> when given.</summary>
    public void Boot(string? firstScene = null)
    {
        if (booted) return;
        booted = true;
        foreach (var hook in beforeFirstScene) hook();
        if (firstScene != null) Scenes.LoadNow(firstScene);
        Lifecycle.FlushDestroyed();
    }

    public void Step(float realDelta)
    {
        MakeCurrent();
        // 1. Input, time, input handlers (the interface's pointer events).
        InputSource?.Sample(Input, Clock.UnscaledDeltaTime);
        Clock.Advance(realDelta);
        for (int i = 0; i < inputHandlers.Count; i++) inputHandlers[i].HandleInput(Input);

        // 2. Fixed steps of game time.
        Clock.FixedAccumulator += Clock.DeltaTime;
        int guard = 0;
        while (Clock.FixedAccumulator >= Clock.FixedDeltaTime - 1e-6f && guard++ < 8)
        {
            Clock.FixedAccumulator -= Clock.FixedDeltaTime;
            Scenes.CollectScenes(sceneScratch);
            for (int s = 0; s < sceneScratch.Count; s++)
            {
                var systems = sceneScratch[s].Systems;
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(Clock.FixedDeltaTime);
            }
        }
        if (Clock.FixedAccumulator > Clock.FixedDeltaTime) Clock.FixedAccumulator = 0f;

        // 3. Started hooks, 4. frame hooks, 5. routines, 6. tweens, 7. late-frame hooks.
        Lifecycle.RunStarts();
        Lifecycle.RunFrames(false);
        Routines.Advance();
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Lifecycle.RunFrames(true);

        // 8. End of frame.
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPendingLoad();
        FrameEnded?.Invoke();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        Lifecycle.Broadcast(paused ? static b => b.ApplicationPaused(true) : static b => b.ApplicationPaused(false), "ApplicationPaused");
        PauseChanged?.Invoke(paused);
    }

    /// <summary>The application is closing: hooks get to save; hosts stop stepping after this.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(static b => b.ApplicationQuitting(), "ApplicationQuitting");
        Quitting?.Invoke();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Every live component of type T in creation order, inactive ones and templates included.</summary>
    public void FindAll<T>(List<T> into) where T : class => Registry.FindAll(into);

    /// <summary>Changes whenever a component is added anywhere; lookups use it to remember that nothing was found.</summary>
    public long ComponentsVersion => Registry.Version;

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Registry.FindAll(list);
        return list;
    }
}
