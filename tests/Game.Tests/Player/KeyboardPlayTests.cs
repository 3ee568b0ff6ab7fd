/*
 * Drives a composed game through key input and compares what changes: the wallet, the settings
 * drawer, the tap bonus and the camera's position and zoom values. Press and Hold write key states
 * into the runtime's input and step frames; the tests then read the result from the game's own
 * objects. The camera tests set their own limits first, so the outcome does not hang on those of
 * the level.
 */
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Input;
using MosaicCrew.Entities;
using MosaicCrew.Player;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.Player;

/// <summary>The keyboard's way of playing: the same purchases, taps and views as a finger gives.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>One frame with <paramref name="key"/> pressed, then one with it let go.</summary>
    static void Press(FlowWorld w, int key)
    {
        // Down and up get a frame apiece, so two presses in a row are seen as two and not as one
        // long one.
        var input = w.Runtime.Input;
        input.BeginKeys();
        input.SetKey(key, true);
        w.Step();
        input.BeginKeys();
        input.SetKey(key, false);
        w.Step();
    }

    static void Hold(FlowWorld w, int key, int frames)
    {
        // The key is set down once and stays down: one step with the fresh press, frames - 1 more
        // with it held, then one after its release. A hold of 30 therefore steps 31 frames.
        var input = w.Runtime.Input;
        input.BeginKeys();
        input.SetKey(key, true);
        w.Step();
        input.BeginKeys();
        w.Step(frames - 1);
        input.SetKey(key, false);
        w.Step();
    }

    [Theory]
    // key, money at the start, money after: 1 speed ($15), 2 a worker ($20), 3 a colour ($40), 4 a merge (greyed with one worker)
    [InlineData(1, 50f, 35f)]
    [InlineData(2, 50f, 30f)]
    [InlineData(3, 50f, 10f)]
    [InlineData(4, 50f, 50f)]
    [InlineData(2, 10f, 10f)] // cannot pay: nothing happens, as with a tap on the greyed panel
    public void Number_keys_buy_from_the_panels_under_the_same_rules_as_a_tap(int digit, float money, float after)
    {
        using var w = new FlowWorld();
        w.Wallet.UpdateMoney(money);
        w.Step();
        Press(w, Keys.Digit(digit));
        // A purchase shows as its price taken off: 50 - 15 = 35 for speed. A refused press leaves
        // the balance as it was.
        Assert.Equal(after, w.Wallet.GetMoney(), 3);
    }

    [Fact]
    public void Escape_opens_and_closes_the_settings_drawer()
    {
        using var w = new FlowWorld();
        // Single throws unless exactly one drawer is both in a scene and active, so there is no
        // doubt which one is being watched.
        var drawer = w.Runtime.FindAll<SettingsDrawer>().Single(d => d.Owner.Scene != null && d.IsActiveAndEnabled);
        Assert.False(drawer.IsOpen);
        Press(w, Keys.Escape);
        Assert.True(drawer.IsOpen);
        Press(w, Keys.Escape);
        Assert.False(drawer.IsOpen);
    }

    [Fact]
    public void No_panel_is_pressed_when_the_gameplay_screen_is_not_shown()
    {
        using var w = new FlowWorld();
        w.Screens.ChangeScreen(ScreenType.None);
        w.Step();
        float money = w.Wallet.GetMoney();
        Press(w, Keys.Digit(2));
        Assert.Equal(money, w.Wallet.GetMoney());
    }

    [Fact]
    public void Three_spaces_give_the_tap_burst()
    {
        using var w = new FlowWorld();
        int bonuses = 0;
        Action<float, bool> onSpeed = (_, bonus) => { if (bonus) bonuses++; };
        // The listener list is static and outlives this game world, so the finally block takes the
        // listener out again.
        EntitiesMoveSystem.OnMoveSpeedUpgrade.Add(onSpeed);
        try
        {
            Press(w, Keys.Space);
            Press(w, Keys.Space);
            Assert.Equal(0, bonuses);
            Press(w, Keys.Space);
            Assert.Equal(1, bonuses);
        }
        finally { EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(onSpeed); }
    }

    [Theory]
    [InlineData(Keys.Right, 1, 0)]
    [InlineData('D', 1, 0)]
    [InlineData(Keys.Left, -1, 0)]
    [InlineData('A', -1, 0)]
    [InlineData(Keys.Up, 0, 1)]
    [InlineData('W', 0, 1)]
    [InlineData(Keys.Down, 0, -1)]
    [InlineData('S', 0, -1)]
    public void Arrows_and_WASD_move_the_view_inside_its_limits(int key, int x, int z)
    {
        using var w = new FlowWorld();
        var cameras = CameraManager.instance!;
        // Wide limits, so that the move is not clamped away.
        cameras.minMaxWidth = new(-50f, 50f);
        cameras.minMaxHeight = new(-50f, 50f);
        var before = cameras.newPosition;
        Hold(w, key, 30);
        var moved = cameras.newPosition - before;
        // Rounding to three decimals first makes a drift below 0.0005 count as no movement, so the
        // axis that was not pressed can be held to a sign of 0.
        Assert.Equal(x, MathF.Sign(MathF.Round(moved.X, 3)));
        Assert.Equal(z, MathF.Sign(MathF.Round(moved.Z, 3)));

        // Held long, the view stops at the board's limit.
        cameras.minMaxWidth = new(-1f, 1f);
        cameras.minMaxHeight = new(-1f, 1f);
        Hold(w, key, 600);
        Assert.InRange(cameras.newPosition.X, -1f, 1f);
        Assert.InRange(cameras.newPosition.Z, -1f, 1f);
    }

    [Theory]
    [InlineData(Keys.Equal, 1)]
    [InlineData(Keys.KeypadAdd, 1)]
    [InlineData(Keys.Minus, -1)]
    [InlineData(Keys.KeypadSubtract, -1)]
    public void Plus_and_minus_zoom_like_the_wheel(int key, int direction)
    {
        using var w = new FlowWorld();
        var cameras = CameraManager.instance!;
        // Starting at -50 leaves room both ways. The sign checked is that of the change: a move
        // from -50 to -45 is +5, so plus raises the value and minus lowers it.
        cameras.zoomClamp = new(-100f, -1f);
        cameras.newZoom = -50f;
        Hold(w, key, 20);
        Assert.Equal(direction, MathF.Sign(cameras.newZoom + 50f));
    }
}
