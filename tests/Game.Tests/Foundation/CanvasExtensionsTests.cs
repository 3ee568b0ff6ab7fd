/*
 * Checks that CanvasExtensions.IsOverUI answers from the first touch in the input's list and
 * ignores the mouse. The constructor sets up a 1080 by 1920 screen with one centred button, and
 * each test calls Touches to replace the touch list before it asks. IsOverUI takes no arguments,
 * so its answer rests wholly on that prepared runtime.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;
using MosaicCrew.Foundation;

namespace MosaicCrew.Tests.Foundation;

public sealed class CanvasExtensionsTests
{
    readonly Runtime rt;
    /// <summary>
    /// The middle of the screen, where the 300 by 120 button is anchored; (100, 100) lies well
    /// outside it.
    /// </summary>
    static readonly Vector2 OnButton = new(540, 960);
    static readonly Vector2 OffButton = new(100, 100);

    public CanvasExtensionsTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        rt.Input.ScreenWidth = 1080;
        rt.Input.ScreenHeight = 1920;
        var canvas = SceneObject.Create("Canvas").AddComponent<Canvas>();
        var button = SceneObject.Create("Button", canvas.Transform);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
    }

    void Touches(params (int finger, Vector2 position)[] touches)
    {
        rt.Input.ClearTouches();
        foreach (var (finger, position) in touches)
            rt.Input.AddTouch(new Touch { fingerId = finger, position = position, phase = TouchPhase.Began });
    }

    [Fact]
    public void Without_touches_it_is_false_even_with_the_mouse_over_a_button()
    {
        Touches();
        rt.Input.MousePosition = OnButton;
        rt.Input.MouseHeld = true;
        Assert.False(CanvasExtensions.IsOverUI());
    }

    [Fact]
    public void Only_the_first_touch_decides()
    {
        Touches((7, OnButton));
        Assert.True(CanvasExtensions.IsOverUI());

        // Finger 7 is listed before finger 2 here, so choosing by lowest finger id would give the
        // wrong answer; the next case swaps the order.
        Touches((7, OffButton), (2, OnButton));
        Assert.False(CanvasExtensions.IsOverUI());

        Touches((2, OnButton), (7, OffButton));
        Assert.True(CanvasExtensions.IsOverUI());
    }
}
