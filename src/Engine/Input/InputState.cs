/*
 * Holds one frame's mouse, touch and key state, filled by an IInputSource and then queried.
 * Touches reuse a fixed array in which TouchCount marks the current ones. Held keys persist until
 * released, while presses last until BeginKeys, so a source calls ClearTouches and BeginKeys
 * before adding a new frame's input.
 */
using System.Numerics;

namespace MosaicCrew.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>Fills the frame's input; the desktop host reads the window, tests script it.</summary>
public interface IInputSource
{
    void Sample(InputState state, float unscaledDelta);
}

/// <summary>The input of one frame, sampled once at its start. Screen pixels, origin at the lower left.</summary>
public sealed class InputState
{
    readonly Touch[] touches = new Touch[10];
    readonly HashSet<int> keysDown = new();
    readonly HashSet<int> keysPressed = new();

    public int TouchCount { get; private set; }
    /// <summary>
    /// Valid below TouchCount; slots from there up to the array's end hold old or default touches
    /// and do not throw.
    /// </summary>
    public Touch GetTouch(int index) => touches[index];

    public Vector2 MousePosition { get; set; }
    public float MouseScroll { get; set; }
    public bool MouseHeld { get; set; }
    public bool MousePressed { get; set; }
    public bool MouseReleased { get; set; }

    public float ScreenWidth { get; set; } = 1080;
    public float ScreenHeight { get; set; } = 1920;

    public void ClearTouches() => TouchCount = 0;

    public void AddTouch(Touch t)
    {
        // With all ten slots filled, a further touch is dropped silently.
        if (TouchCount < touches.Length) touches[TouchCount++] = t;
    }

    public bool GetKey(int key) => keysDown.Contains(key);
    public bool GetKeyDown(int key) => keysPressed.Contains(key);

    public void BeginKeys() => keysPressed.Clear();

    public void SetKey(int key, bool down)
    {
        // Add returns false for a key already down, so repeated reports of a held key make no new
        // press.
        if (down) { if (keysDown.Add(key)) keysPressed.Add(key); }
        else keysDown.Remove(key);
    }
}
