/*
 * Tests single widgets on a bare canvas, stepping the runtime by hand, with ServicesFixture
 * supplying settings, audio and input. xUnit builds a new WidgetTests for each case, so fixture
 * and canvas are made anew each time. Widget puts a component on an object with an image and a
 * button, a first step follows, and Tap then aims at its screen rectangle. GameTime.timeScale is
 * static and outlives a test, so the tests that change it end at 1.
 */
using System.Numerics;
using MosaicCrew.Engine.Audio;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;
using MosaicCrew.Global;
using MosaicCrew.Player;
using MosaicCrew.Tests.Global;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

public sealed class WidgetTests
{
    const float Dt = 1f / 60f;
    static readonly AudioClip click = new("click", new float[441], 44100);

    readonly ServicesFixture f = new(sounds: [new AudioPreset(AudioKey.UI_Button, [click], 1f, 1f)]);
    readonly Transform canvas;

    /// <summary>
    /// Field initialisers run before this body, so the fixture f exists when the first scene
    /// objects are created.
    /// </summary>
    public WidgetTests()
    {
        var root = SceneObject.Create("UI");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>();
        canvas = root.Transform;
    }

    /// <summary>
    /// T goes on last, when the rectangle, image and button are already on the object.
    /// </summary>
    T Widget<T>(Vector2 at) where T : Behaviour, new()
    {
        var o = SceneObject.Create(typeof(T).Name, canvas);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(200, 120));
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The touch is there for one step only; a finger held down needs a call per frame with the
    /// same position.
    /// </summary>
    void Touch(Vector2 at, TouchPhase phase)
    {
        f.Runtime.Input.ClearTouches();
        f.Runtime.Input.AddTouch(new Touch { fingerId = 0, position = at, phase = phase });
        f.Runtime.Step(Dt);
        f.Runtime.Input.ClearTouches();
    }

    void Tap(Component c)
    {
        var centre = c.GetComponent<RectTransform>()!.ScreenRect.center;
        Touch(centre, TouchPhase.Began);
        Touch(centre, TouchPhase.Ended);
    }

    float Scale(Component c) => c.Transform.LocalScale.X;

    [Fact]
    public void A_tap_squeezes_then_pops_back_and_plays_the_button_sound_once()
    {
        var button = Widget<UIButton>(Vector2.Zero);
        f.Runtime.Step(Dt);
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.center;
        Touch(centre, TouchPhase.Began);
        // With the press this makes nine frames, 9/60 = 0.15 s, by which time the squeeze has to
        // be near 0.75.
        for (int i = 0; i < 8; i++) Touch(centre, TouchPhase.Stationary);
        Assert.InRange(Scale(button), 0.74f, 0.76f);
        Touch(centre, TouchPhase.Ended);
        Assert.InRange(Scale(button), 1.1f, 1.25f);
        // The pop has 0.12 s to settle back to 1.
        f.Host.Run(0.12f);
        Assert.Equal(1f, Scale(button), 3);
        Assert.Single(f.Audio.Plays);
    }

    [Fact]
    public void A_greyed_button_neither_squeezes_nor_pops_nor_sounds()
    {
        var button = Widget<UIButton>(Vector2.Zero);
        button.GetComponent<Button>()!.interactable = false;
        f.Runtime.Step(Dt);
        Tap(button);
        f.Host.Run(0.2f);
        Assert.Equal(1f, Scale(button));
        Assert.Empty(f.Audio.Plays);
    }

    [Fact]
    public void Two_taps_on_the_vibration_toggle_return_the_setting_and_the_icon_to_their_first_state()
    {
        var toggle = Widget<UIComponentButtonVibration>(Vector2.Zero);
        toggle.icon = toggle.GetComponent<Image>();
        toggle.onSprite = "on";
        toggle.offSprite = "off";
        // The icon and sprites were set after the toggle was added, so it is switched off and on
        // to show its state with them in place.
        toggle.Owner.SetActive(false);
        toggle.Owner.SetActive(true); // enabling shows the stored state
        f.Runtime.Step(Dt);
        Assert.Equal("on", toggle.icon!.sprite);
        Tap(toggle);
        Assert.False(f.Settings.Haptics);
        Assert.Equal("off", toggle.icon.sprite);
        Tap(toggle);
        Assert.True(f.Settings.Haptics);
        Assert.Equal("on", toggle.icon.sprite);
    }

    [Fact]
    public void The_speed_toggle_runs_the_game_five_times_faster_then_normal_again()
    {
        var toggle = Widget<UIComponentButtonSpeed>(Vector2.Zero);
        f.Runtime.Step(Dt);
        Tap(toggle);
        Assert.Equal(5f, GameTime.timeScale);
        Tap(toggle);
        Assert.Equal(1f, GameTime.timeScale);
    }

    [Fact]
    public void A_new_speed_toggle_shows_the_running_fast_speed_and_its_first_click_ends_it()
    {
        // Set before the toggle exists, so the toggle has to take its state from the running speed
        // instead of starting at OFF.
        GameTime.timeScale = 5f; // set by the previous level's button
        var toggle = Widget<UIComponentButtonSpeed>(Vector2.Zero);
        toggle.stateText = toggle.Owner.AddComponent<TextLabel>();
        toggle.Owner.SetActive(false);
        toggle.Owner.SetActive(true);
        f.Runtime.Step(Dt);
        Assert.Equal("ON", toggle.stateText.text);
        Tap(toggle);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Equal("OFF", toggle.stateText.text);
    }

    // The frames a real second holds, whatever the game's speed: fast-forward and a paused game included.
    [Theory]
    [InlineData(1f / 60f, 1f, "60")]
    [InlineData(1f / 60f, 5f, "60")]
    [InlineData(1f / 60f, 0f, "60")]
    [InlineData(1f / 30f, 5f, "30")]
    public void The_frame_rate_reads_high_at_first_then_the_real_rate_at_any_speed(float realDelta, float timeScale, string expected)
    {
        var o = SceneObject.Create("FPS", canvas);
        var label = o.AddComponent<TextLabel>();
        o.AddComponent<UIComponentFpsCounter>().fpsCounterText = label;
        GameTime.timeScale = timeScale;
        // One step fills one of 50 slots: at 1/60 s that reads about 50 × 60 = 3000, at 1/30 s
        // about 1500, both above 1000.
        f.Runtime.Step(realDelta);
        Assert.True(int.Parse(label.text) > 1000); // 49 slots still count as no time
        // 60 steps are more than the 50 slots, so no empty one is left to push the reading up.
        for (int i = 0; i < 60; i++) f.Runtime.Step(realDelta);
        Assert.Equal(expected, label.text);
        GameTime.timeScale = 1f;
    }

    [Fact]
    public void The_money_label_follows_every_change_and_the_bonus_button_adds_its_amount()
    {
        var wallet = SceneObject.Create("Wallet").AddComponent<PlayerWallet>();
        var o = SceneObject.Create("Money", canvas);
        var icon = SceneObject.Create("Coin", o.Transform);
        var money = o.AddComponent<UIComponentMoneyText>();
        money.moneyText = o.AddComponent<TextLabel>();
        money.moneyIcon = icon.Transform;
        var bonus = Widget<UIButtonMoneyBonus>(new Vector2(0, -400));
        f.Runtime.Step(Dt);
        Assert.Equal("$50", money.moneyText.text); // the wallet's start announcement
        wallet.ModifyMoney(-12.345f);
        // 50 − 12.345 = 37.655, shown with two decimals, while the whole 50 above has none.
        Assert.Equal("$37.65", money.moneyText.text);
        // The coin jumps to 1.25 with the change itself, before another step, and must be back at
        // 1 after 0.6 s.
        Assert.Equal(1.25f, icon.Transform.LocalScale.X);
        f.Host.Run(0.6f);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 3);
        Tap(bonus);
        // The bonus is 10: 37.655 + 10 = 47.655.
        Assert.Equal("$47.65", money.moneyText.text);
    }
}
