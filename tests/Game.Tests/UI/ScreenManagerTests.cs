/*
 * Drives a ScreenManager through setup, immediate and delayed changes and lookup, using screens
 * that only record their callbacks. Build makes a scene with three such screens, a default layer
 * and the manager, loads it and steps one frame so that the initial screen can open. The tests
 * then call ChangeScreen and read the manager's current and previous screen, the recorded calls
 * and the canvas state.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.UI;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

public sealed class ScreenManagerTests
{
    /// <summary>
    /// Notes each callback in order, so a test can see a missing, repeated or misplaced one. Alpha
    /// and Interactable expose the protected canvas group; a screen counts as interactable only if
    /// it also blocks raycasts.
    /// </summary>
    sealed class ProbeScreen : ScreenBase
    {
        public ScreenType type;
        public readonly List<string> calls = new();
        public override ScreenType GetScreenType() => type;
        protected override void SetupScreen() => calls.Add("setup");
        protected override void OnOpen() => calls.Add("open");
        protected override void OnClose() => calls.Add("close");
        public float Alpha => canvasGroup!.alpha;
        public bool Interactable => canvasGroup!.interactable && canvasGroup.blocksRaycasts;
    }

    sealed class World
    {
        public Runtime rt = null!;
        public ScreenManager manager = null!;
        public SceneObject defaultScreen = null!;
        public ProbeScreen gameplay = null!, victory = null!, defeat = null!;
    }

    static World Build(ScreenType initScreen = ScreenType.None)
    {
        var w = new World { rt = new Runtime() };
        // Set on the type and not on this runtime, so it stays on for runtimes made later in the
        // same process.
        Runtime.RethrowHookExceptions = true;
        w.rt.Scenes.Register("Level", _ =>
        {
            var canvas = SceneObject.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            w.defaultScreen = SceneObject.Create("Default", canvas.Transform);
            ProbeScreen Screen(ScreenType type, bool onOpen, bool onClose)
            {
                var o = SceneObject.Create(type.ToString(), canvas.Transform);
                // Placed off centre on purpose, since a screen already at zero could not show that
                // setup moves it.
                o.AddComponent<RectTransform>().anchoredPosition = new Vector2(300, -200);
                o.AddComponent<CanvasGroup>();
                var s = o.AddComponent<ProbeScreen>();
                s.type = type;
                s.onOpenDefaultScreen = onOpen;
                s.onCloseDefaultScreen = onClose;
                return s;
            }
            // The two flags say whether the default layer is shown when the screen opens and when
            // it closes. Gameplay and victory have opposite settings, so a change between them or
            // to None shows in the layer.
            w.gameplay = Screen(ScreenType.Gameplay, true, false);
            w.victory = Screen(ScreenType.Victory, false, true);
            w.defeat = Screen(ScreenType.Defeat, false, false);
            var managerObject = SceneObject.Create("Screens");
            // Kept inactive until its fields are filled, so that the manager wakes with its
            // screens, default layer and initial screen in place.
            managerObject.SetActive(false);
            w.manager = managerObject.AddComponent<ScreenManager>();
            w.manager.screens = new ScreenBase[] { w.gameplay, w.victory, w.defeat };
            w.manager.defaultScreen = w.defaultScreen;
            w.manager.initScreen = initScreen;
            managerObject.SetActive(true);
        });
        w.rt.Scenes.LoadNow("Level");
        w.rt.Step(1 / 60f);
        return w;
    }

    [Fact]
    public void Setup_centres_and_hides_every_screen()
    {
        var w = Build();
        foreach (var s in new[] { w.gameplay, w.victory, w.defeat })
        {
            // Hiding at setup does not count as closing: no "close" is recorded for a screen that
            // was never open.
            Assert.Equal(new[] { "setup" }, s.calls);
            Assert.Equal(0f, s.Alpha);
            Assert.False(s.Interactable);
            Assert.Equal(Vector2.Zero, s.GetComponent<RectTransform>()!.anchoredPosition);
        }
        Assert.Equal(ScreenType.None, w.manager.currentScreen);
    }

    [Fact]
    public void The_initial_screen_opens_at_start_without_touching_the_previous_one()
    {
        var w = Build(ScreenType.Defeat);
        Assert.Equal(ScreenType.Defeat, w.manager.currentScreen);
        Assert.Equal(ScreenType.None, w.manager.previousScreen);
        Assert.Equal(1f, w.defeat.Alpha);
    }

    [Fact]
    public void Changing_closes_the_shown_screen_opens_the_target_and_sets_the_default_layer()
    {
        var w = Build();
        w.manager.ChangeScreen(ScreenType.Gameplay);
        Assert.True(w.defaultScreen.ActiveSelf);
        Assert.True(w.gameplay.Interactable);

        w.manager.ChangeScreen(ScreenType.Victory);
        Assert.Equal(new[] { "setup", "open", "close" }, w.gameplay.calls);
        Assert.Equal(new[] { "setup", "open" }, w.victory.calls);
        Assert.Equal(ScreenType.Gameplay, w.manager.previousScreen);
        Assert.Equal(ScreenType.Victory, w.manager.currentScreen);
        Assert.False(w.defaultScreen.ActiveSelf); // the victory screen's own choice, applied after the close
        Assert.Equal(0f, w.gameplay.Alpha);
        Assert.Equal(1f, w.victory.Alpha);

        // None has no screen of its own, so this only closes victory. Asking for None again moves
        // None into previousScreen as well, and victory gets no second close.
        w.manager.ChangeScreen(ScreenType.None);
        Assert.True(w.defaultScreen.ActiveSelf); // victory's close setting
        Assert.Equal(ScreenType.Victory, w.manager.previousScreen);
        w.manager.ChangeScreen(ScreenType.None);
        Assert.Equal(ScreenType.None, w.manager.previousScreen);
        Assert.Equal(new[] { "setup", "open", "close" }, w.victory.calls);
    }

    /// <summary>
    /// The later request has the shorter delay and neither cancels the other: victory shows by 1.05
    /// s and defeat by 2.05 s. Both hosts drive the same runtime, so its time carries on from one
    /// to the next.
    /// </summary>
    [Fact]
    public void Delayed_changes_all_happen_in_the_order_their_delays_expire()
    {
        var w = Build();
        w.manager.ChangeScreen(ScreenType.Defeat, 2f);
        w.manager.ChangeScreen(ScreenType.Victory, 1f);
        new Engine.Hosting.HeadlessHost(w.rt).Run(1.05f);
        Assert.Equal(ScreenType.Victory, w.manager.currentScreen);
        new Engine.Hosting.HeadlessHost(w.rt).Run(1f);
        Assert.Equal(ScreenType.Defeat, w.manager.currentScreen);
        Assert.Equal(ScreenType.Victory, w.manager.previousScreen);
    }

    [Fact]
    public void GetScreen_answers_null_for_an_unregistered_type_or_another_class()
    {
        var w = Build();
        Assert.Same(w.victory, w.manager.GetScreen<ScreenBase>(ScreenType.Victory));
        Assert.Null(w.manager.GetScreen<ScreenBase>(ScreenType.None));
        // The gameplay type is registered, but with a ProbeScreen, so asking for another class
        // gives null instead of a failed cast.
        Assert.Null(w.manager.GetScreen<GameplayScreenStandIn>(ScreenType.Gameplay));
    }

    /// <summary>
    /// Serves only as a type argument: it reports the gameplay type but is never put into the
    /// scene.
    /// </summary>
    sealed class GameplayScreenStandIn : ScreenBase
    {
        public override ScreenType GetScreenType() => ScreenType.Gameplay;
    }
}
