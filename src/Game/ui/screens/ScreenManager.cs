/*
 * Registers the listed screens by type and keeps track of which one is showing. Created fills the
 * dictionary and sets every registered screen up closed; Started then opens initScreen. Later
 * changes go through ChangeScreen, which closes the current screen before opening the next.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Foundation;

namespace MosaicCrew.UI;

/// <summary>Shows one screen at a time, by type, now or after a delay.</summary>
public sealed class ScreenManager : Singleton<ScreenManager>
{
    public ScreenBase[] screens = Array.Empty<ScreenBase>();
    public SceneObject? defaultScreen;
    public ScreenType initScreen = ScreenType.None;
    [RuntimeState] public ScreenType currentScreen = ScreenType.None;
    [RuntimeState] public ScreenType previousScreen = ScreenType.None;
    [RuntimeState] Dictionary<ScreenType, ScreenBase> screensPerType = new();

    protected override void Created()
    {
        base.Created();
        FillDictionary();
    }

    protected override void Started() => InitScreens(initScreen);

    void FillDictionary()
    {
        screensPerType = new Dictionary<ScreenType, ScreenBase>();
        foreach (var screen in screens)
        {
            // The first screen of a type wins; a later one is logged and gets no Setup.
            if (!screensPerType.TryAdd(screen.GetScreenType(), screen))
            {
                Log.Error($"Two screens of type {screen.GetScreenType()} ('{screen.Name}'); the second one is never shown.");
                continue;
            }
            screen.Setup(this);
        }
    }

    public void InitScreens(ScreenType initScreen)
    {
        // An unregistered type, such as the default None when no screen claims it, opens nothing
        // and leaves currentScreen as it was.
        if (!screensPerType.TryGetValue(initScreen, out var screen)) return;
        screen.Open();
        currentScreen = initScreen;
    }

    public void ChangeScreen(ScreenType screenTarget)
    {
        var remembered = ScreenType.None;
        if (currentScreen != ScreenType.None)
        {
            if (screensPerType.TryGetValue(currentScreen, out var shown)) shown.Close();
            remembered = currentScreen;
        }
        // Both fields are set before Open, so the new screen's OnOpen already sees them. From
        // Gameplay to Victory, currentScreen is Victory and previousScreen is Gameplay.
        currentScreen = screenTarget;
        previousScreen = remembered;
        if (screenTarget == ScreenType.None) return;
        if (screensPerType.TryGetValue(screenTarget, out var target)) target.Open();
        else Log.Error($"No screen of type {screenTarget} is registered with the screen manager; nothing is shown.");
    }

    /// <summary>
    /// The screen to close is looked up when the delay ends, not when this is called.
    /// </summary>
    public void ChangeScreen(ScreenType screenTarget, float delay) =>
        StartRoutine(Invoker.WaitAndInvoke(() => ChangeScreen(screenTarget), delay));

    /// <summary>
    /// Gives null both for an unregistered type and for a screen that is not a T.
    /// </summary>
    public T? GetScreen<T>(ScreenType screenTarget) where T : ScreenBase =>
        screensPerType.TryGetValue(screenTarget, out var screen) ? screen as T : null;
}
