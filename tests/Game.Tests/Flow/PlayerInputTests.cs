/*
 * Feeds made-up touches to a PlayerInput in a small scene and counts the speed bonuses that its
 * taps earn. The constructor builds a camera, a move system, a tap particle and a panel, then
 * steps once so that the scene is running. Tests go through Tap and Frame, which replace the whole
 * touch list before advancing one frame of 1/60 second. Bonuses are heard on EntitiesMoveSystem's
 * static event, so Dispose has to remove the listener or it would go on counting for later tests.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.Player;

namespace MosaicCrew.Tests.Flow;

public sealed class PlayerInputTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Runtime rt;
    readonly PlayerInput input;
    int bonuses;
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added.
    /// </summary>
    readonly Action<float, bool> onSpeed;

    public PlayerInputTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        PlayerInput? made = null;
        rt.Scenes.Register("Level", _ =>
        {
            var cam = SceneObject.Create("Main Camera");
            // The camera stands high and looks down, so that a ray through a screen point can meet
            // the ground at height 0, which the burst test reads.
            cam.Transform.Position = new Vector3(0, 20, -10);
            cam.Transform.Rotation = Angles.Euler(60, 0, 0);
            cam.AddComponent<Camera>();
            SceneObject.Create("Move System").AddComponent<EntitiesMoveSystem>();
            var burst = SceneObject.Create("Tap Burst").AddComponent<Engine.Particles.ParticleEffect>();
            made = SceneObject.Create("Player Input").AddComponent<PlayerInput>();
            made.tapParticle = burst;

            // A panel row over the bottom fifth of the screen.
            var canvas = SceneObject.Create("UI");
            canvas.AddComponent<RectTransform>().Stretch();
            canvas.AddComponent<Canvas>();
            var panel = SceneObject.Create("Panel", canvas.Transform);
            var rect = panel.AddComponent<RectTransform>();
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = new Vector2(1f, 0.2f);
            rect.sizeDelta = Vector2.Zero;
            panel.AddComponent<Image>();
        });
        rt.Scenes.LoadNow("Level");
        rt.Step(Dt);
        input = made!;
        // The event is also raised for speed changes without a bonus; those are ignored.
        onSpeed = (_, bonus) => { if (bonus) bonuses++; };
        EntitiesMoveSystem.OnMoveSpeedUpgrade.Add(onSpeed);
    }

    public void Dispose() => EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(onSpeed);

    /// <summary>
    /// Screen points with y counted from the bottom: Field lies above the panel, OnPanel within the
    /// lowest fifth.
    /// </summary>
    static readonly Vector2 Field = new(540, 1200);
    static readonly Vector2 OnPanel = new(540, 100);

    /// <summary>
    /// One frame with exactly these touches. A finger left out of the next call is gone, and a
    /// finger's id is its place in the list, so a held finger must keep its position.
    /// </summary>
    void Frame(params (Vector2 at, TouchPhase phase)[] touches)
    {
        rt.Input.ClearTouches();
        for (int i = 0; i < touches.Length; i++)
            rt.Input.AddTouch(new Touch { fingerId = i, position = touches[i].at, phase = touches[i].phase });
        rt.Step(Dt);
    }

    /// <summary>
    /// A tap is one frame down, one frame up and three idle frames, five in all or about 0.08
    /// seconds, so three taps fit easily into the one-second window.
    /// </summary>
    void Tap(Vector2 at, int idleFrames = 3)
    {
        Frame((at, TouchPhase.Began));
        Frame((at, TouchPhase.Ended));
        for (int i = 0; i < idleFrames; i++) Frame();
    }

    [Fact]
    public void Three_quick_taps_give_one_bonus_and_six_give_two()
    {
        Tap(Field); Tap(Field);
        Assert.Equal(0, bonuses);
        Tap(Field);
        Assert.Equal(1, bonuses);
        // The bonus uses up its taps, which is why the next one needs three more and not just one.
        Assert.Equal(0, input.tapCount);
        Tap(Field); Tap(Field); Tap(Field);
        Assert.Equal(2, bonuses);
    }

    [Fact]
    public void A_window_that_expires_throws_its_taps_away()
    {
        Tap(Field); Tap(Field);
        // 70 frames last about 1.17 seconds. The tap after them opens a new window, so the count
        // is 1 and not 3.
        for (int i = 0; i < 70; i++) Frame(); // past the one-second window
        Tap(Field);
        Assert.Equal(0, bonuses);
        Assert.Equal(1, input.tapCount);
    }

    [Fact]
    public void Pinches_mouse_clicks_and_touches_on_a_panel_never_count()
    {
        // Two fingers landing in the same frame are a pinch, not two taps.
        Frame((Field, TouchPhase.Began), (Field + new Vector2(200, 0), TouchPhase.Began));
        Frame();
        Assert.Equal(0, input.tapCount);

        rt.Input.MousePosition = Field;
        rt.Input.MousePressed = true;
        rt.Step(Dt);
        rt.Input.MousePressed = false;
        Assert.Equal(0, input.tapCount);

        for (int i = 0; i < 3; i++) Tap(OnPanel);
        Assert.Equal(0, input.tapCount);
        Assert.Equal(0, bonuses);
    }

    [Fact]
    public void The_window_clock_stands_still_while_a_finger_rests_on_the_interface()
    {
        Tap(Field);
        float clock = input.lastTimeClick;
        Frame((OnPanel, TouchPhase.Began));
        // 90 frames are 1.5 seconds, longer than the window. As the clock did not move, the first
        // tap is still valid and the two below complete the three.
        for (int i = 0; i < 90; i++) Frame((OnPanel, TouchPhase.Stationary));
        Assert.Equal(clock, input.lastTimeClick);
        Frame();
        Tap(Field); Tap(Field);
        Assert.Equal(1, bonuses);
    }

    [Fact]
    public void Each_tap_bursts_on_the_ground_under_the_finger()
    {
        Tap(Field);
        var p = input.tapParticle!.Transform.Position;
        Assert.Equal(0f, p.Y, 3);
        Assert.True(input.tapParticle.IsPlaying);
    }
}
