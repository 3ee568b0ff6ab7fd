/*
 * Tests panning, zooming and the end-of-game view of the camera rig by feeding touches and scroll
 * into a real runtime. Rig builds a one-scene world with a pivot and a camera below it; Frame,
 * Drag and Pinch then put touches into the input and step the runtime once per frame. Panning
 * moves the pivot towards the target newPosition, while zooming changes the camera's local z, so
 * the tests look at target and actual place separately.
 */
using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Tests.Cameras;

public sealed class CameraManagerTests
{
    const float Dt = 1f / 60f;

    // A rig looking straight down from 25 units: screen x is world x, screen y is world z, ~0.015 units a pixel.
    static (Runtime rt, CameraManager rig) Rig(Action<CameraManager>? setup = null)
    {
        var rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Input.ScreenWidth = 1080;
        rt.Input.ScreenHeight = 1920;
        CameraManager? rig = null;
        rt.Scenes.Register("Level", _ =>
        {
            var pivot = SceneObject.Create("Camera Rig");
            pivot.Transform.Rotation = Angles.Euler(90f, 0f, 0f);
            var camera = SceneObject.Create("Main Camera", pivot.Transform);
            // The pivot is tilted by 90 degrees, so a local z of -25 puts the camera 25 units
            // above the ground.
            camera.Transform.LocalPosition = new Vector3(0, 0, -25);
            camera.AddComponent<Camera>();
            rig = pivot.AddComponent<CameraManager>();
            rig.cameraTransform = camera.Transform;
            rig.minMaxWidth = new Vector2(-5, 5);
            rig.minMaxHeight = new Vector2(-8, 8);
            rig.zoomClamp = new Vector2(-40, -10);
            // Runs last, so that a test can override the values above before the first frame.
            setup?.Invoke(rig);
        });
        rt.Scenes.LoadNow("Level");
        rt.Step(Dt);
        return (rt, rig!);
    }

    static readonly Vector2 Centre = new(540, 960);

    static Touch Finger(int id, Vector2 position, Vector2 delta, TouchPhase phase) =>
        new() { fingerId = id, position = position, deltaPosition = delta, phase = phase };

    /// <summary>
    /// Replaces the touches and steps once; called without touches it is a frame with the fingers
    /// lifted.
    /// </summary>
    static void Frame(Runtime rt, params Touch[] touches)
    {
        rt.Input.ClearTouches();
        foreach (var t in touches) rt.Input.AddTouch(t);
        rt.Step(Dt);
    }

    /// <summary>
    /// The finger is still down at the end, as no Ended frame follows; a test that needs it lifted
    /// runs an empty Frame afterwards.
    /// </summary>
    static void Drag(Runtime rt, Vector2 from, Vector2 by)
    {
        Frame(rt, Finger(0, from, Vector2.Zero, TouchPhase.Began));
        Frame(rt, Finger(0, from + by, by, TouchPhase.Moved));
    }

    [Theory]
    [InlineData(10f, 0f, false)]   // 0.15 units on the ground: inside the 0.2 dead zone
    [InlineData(0f, -12f, false)]
    [InlineData(20f, 0f, true)]    // 0.3 units: the view follows
    public void A_drag_moves_the_view_only_beyond_the_dead_zone(float dx, float dy, bool moves)
    {
        var (rt, rig) = Rig();
        Drag(rt, Centre, new Vector2(dx, dy));
        Assert.Equal(moves, rig.newPosition != Vector3.Zero);
        if (moves) Assert.True(rig.newPosition.X < 0, "the world follows the finger: dragging right moves the view left");
    }

    [Fact]
    public void The_target_never_leaves_the_limits_and_stays_on_the_ground()
    {
        var (rt, rig) = Rig();
        // At about 0.015 units a pixel this asks for some 13.5 units right and 22.5 down, far past
        // the limits of 5 and -8.
        Drag(rt, Centre, new Vector2(-900, 1500));
        Assert.Equal(new Vector3(5, 0, -8), rig.newPosition);
        // newPosition is only the target. The view closes in on it over time, so it gets 600
        // frames, ten seconds, and a tolerance.
        for (int i = 0; i < 600; i++) Frame(rt);
        var p = rig.Transform.Position;
        Assert.InRange(p.X, 4.9f, 5f);
        Assert.InRange(p.Z, -8f, -7.9f);
        Assert.Equal(0f, p.Y);
    }

    /// <summary>
    /// Each call starts again from fingers 200 pixels apart, because the deltas lead back to a and
    /// b. A spread of 5 means 210 pixels now against 200 before; a negative spread closes the
    /// fingers.
    /// </summary>
    static void Pinch(Runtime rt, float spreadPerFinger)
    {
        var a = new Vector2(440, 960);
        var b = new Vector2(640, 960);
        Frame(rt, Finger(0, a + new Vector2(-spreadPerFinger, 0), new Vector2(-spreadPerFinger, 0), TouchPhase.Moved),
                  Finger(1, b + new Vector2(spreadPerFinger, 0), new Vector2(spreadPerFinger, 0), TouchPhase.Moved));
    }

    [Fact]
    public void Each_pinching_frame_zooms_by_one_step_within_the_clamp()
    {
        var (rt, rig) = Rig();
        // The step goes by frames, not by pixels: six frames lead from -25 to -19.
        for (int i = 0; i < 6; i++) Pinch(rt, 5);
        Assert.Equal(-19f, rig.newZoom);
        Assert.Equal(new Vector3(0, 0, -19), rig.cameraTransform!.LocalPosition);
        Pinch(rt, 0.5f); // the distance changes by exactly 1 pixel: dead zone
        Assert.Equal(-19f, rig.newZoom);
        for (int i = 0; i < 20; i++) Pinch(rt, 50);
        Assert.Equal(-10f, rig.newZoom);
        for (int i = 0; i < 40; i++) Pinch(rt, -3);
        Assert.Equal(-40f, rig.newZoom);
    }

    [Fact]
    public void After_a_pinch_one_remaining_finger_does_not_pan_until_every_finger_lifted()
    {
        var (rt, rig) = Rig();
        Pinch(rt, 5);
        // Even a fresh Began does not start a pan here; the empty frame further down ends the
        // block.
        Frame(rt, Finger(0, Centre, Vector2.Zero, TouchPhase.Began));
        Frame(rt, Finger(0, Centre + new Vector2(200, 0), new Vector2(200, 0), TouchPhase.Moved));
        Assert.Equal(Vector3.Zero, rig.newPosition);
        Frame(rt);
        Drag(rt, Centre, new Vector2(200, 0));
        Assert.NotEqual(Vector3.Zero, rig.newPosition);
    }

    [Fact]
    public void The_mouse_wheel_zooms_by_the_scroll_rule()
    {
        var (rt, rig) = Rig(r => r.zoomPower = 2f);
        rt.Input.MouseScroll = 1.5f;
        rt.Step(Dt);
        rt.Input.MouseScroll = 0f;
        // Scroll times zoomPower is added to the zoom: -25 + 1.5 * 2 = -22.
        Assert.Equal(-22f, rig.newZoom);
    }

    [Fact]
    public void After_the_game_ends_the_view_shows_the_board_from_afar_and_ignores_input()
    {
        var (rt, rig) = Rig();
        Drag(rt, Centre, new Vector2(300, 0));
        for (int i = 0; i < 30; i++) Frame(rt);
        Assert.NotEqual(Vector3.Zero, rig.Transform.Position);
        rig.GameFinished();
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -40), rig.cameraTransform!.LocalPosition);
        Drag(rt, Centre, new Vector2(-300, 0));
        Pinch(rt, 20);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -40), rig.cameraTransform.LocalPosition);

        rig.moveLocker.RemoveTag("victory");
        // This frame has no touch, yet the view leaves the origin: the lock held it there while a
        // target elsewhere was kept.
        Frame(rt);
        Assert.NotEqual(Vector3.Zero, rig.Transform.Position);
    }

    [Fact]
    public void A_ray_that_misses_the_ground_counts_as_the_origin()
    {
        var (_, rig) = Rig();
        rig.Transform.Rotation = Quaternion.Identity; // the camera now looks at the horizon: the upper half of the screen is sky
        // Raised to 2 so that rays of the lower half can come down to the ground, and moved to x =
        // 3 so that a real hit in the screen's middle column cannot be the origin.
        rig.Transform.Position = new Vector3(3, 2, 0);
        Assert.Equal(Vector3.Zero, rig.GetWorldPosition(new Vector3(540, 1900, 0)));
        Assert.NotEqual(Vector3.Zero, rig.GetWorldPosition(new Vector3(540, 10, 0)));
    }
}
