using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.UI;
using MosaicCrew.UI;

namespace MosaicCrew.Player;

/// <summary>
/// Play from the keyboard, for a desktop window: 1 to 4 press the four panels (as a tap on each would, so a
/// panel that is greyed, hidden or covered does nothing), Space taps the board's centre, arrows or WASD pan,
/// + and - zoom, Escape opens and closes the settings drawer. Lives on the top bar, so a result screen
/// (which hides the bar) takes no keys.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public SettingsDrawer? drawer;
    /// <summary>World units a second the view pans while an arrow is held.</summary>
    public float panSpeed = 12f;
    /// <summary>Wheel notches a second the view zooms while + or - is held.</summary>
    public float zoomNotches = 8f;

    static readonly int[] KeypadDigits = { 321, 322, 323, 324 };

    protected override void Frame()
    {
        var input = Runtime.Current.Input;
        if (input.GetKeyDown(Keys.Escape)) drawer?.Toggle();
        for (int i = 0; i < 4; i++)
            if (input.GetKeyDown(Keys.Digit(i + 1)) || input.GetKeyDown(KeypadDigits[i])) PressPanel(i);
        if (input.GetKeyDown(Keys.Space)) TapBoardCentre();
        float dt = GameTime.unscaledDeltaTime;
        var pan = new Vector2(Axis(input, Keys.Right, 'D', Keys.Left, 'A'), Axis(input, Keys.Up, 'W', Keys.Down, 'S'));
        if (pan != Vector2.Zero) CameraManager.instance?.Pan(pan, dt, panSpeed);
        float zoom = Held(input, Keys.Equal, Keys.KeypadAdd) - Held(input, Keys.Minus, Keys.KeypadSubtract);
        if (zoom != 0f && CameraManager.instance is { } cameras) cameras.OnZoomModify(zoom * zoomNotches * cameras.zoomPower * dt);
    }

    static float Axis(InputState input, int plus, char plusLetter, int minus, char minusLetter) =>
        (input.GetKey(plus) || input.GetKey(Keys.Letter(plusLetter)) ? 1f : 0f) - (input.GetKey(minus) || input.GetKey(Keys.Letter(minusLetter)) ? 1f : 0f);

    static float Held(InputState input, int a, int b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    /// <summary>The same rule as a tap: the panel's button is clicked only if it is what a finger at its centre would hit.</summary>
    static void PressPanel(int index)
    {
        var screen = Gameplay();
        if (screen == null || !screen.IsOpen || index >= screen.currentUpgrades.Count) return;
        var panel = screen.currentUpgrades[index];
        var rect = panel.Owner.GetComponent<RectTransform>();
        if (panel.Control is not { } button || rect == null) return;
        // The panel row is arranged when drawn; a key can come before the first draw.
        UiWorld.Current.Refresh();
        var hit = EventSystem.Current.Raycast(rect.ScreenRect.center);
        if (hit == null || (hit != panel.Owner && !hit.Transform.IsChildOf(panel.Transform))) return;
        button.Click();
    }

    static GameplayScreen? Gameplay()
    {
        var screens = ScreenManager.instance?.screens;
        if (screens == null) return null;
        foreach (var s in screens) if (s is GameplayScreen g && g.IsActiveAndEnabled) return g;
        return null;
    }

    static void TapBoardCentre()
    {
        // The board is centred on the world's origin.
        var camera = Camera.Main;
        if (camera == null || PlayerInput.instance is not { } player) return;
        var p = camera.WorldToScreenPoint(Vector3.Zero);
        player.Tap(new Vector2(p.X, p.Y));
    }
}
