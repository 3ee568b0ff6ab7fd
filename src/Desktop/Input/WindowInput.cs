/*
 * Turns raylib's mouse, touch and key state into the engine's InputState, one Sample call per
 * frame. Sample writes the mouse fields, empties the touch list and refills it by one of two
 * paths: SampleTouches when raylib reports more than one touch point, SampleFinger otherwise.
 * SampleKeys runs last. Phases and releases come from comparing this sample with fields kept from
 * the one before, so an extra or skipped call changes what is reported.
 */
using System.Numerics;
using MosaicCrew.Engine.Input;
using Raylib_cs;

namespace MosaicCrew.Desktop.Input;

/// <summary>
/// Samples the window once per frame. The left mouse button is finger 0 (began, moved, stationary, ended),
/// so the phone's touch controls work with a mouse; a click shorter than a frame still gives a began frame
/// and an ended frame. Real touches pass through where the platform reports more than one. Keys use
/// raylib's key codes (letters are their upper-case ASCII codes).
/// </summary>
internal sealed class WindowInput : IInputSource
{
    readonly HashSet<int> held = new();
    readonly List<int> releaseScratch = new();
    readonly Dictionary<int, Vector2> lastTouch = new();
    readonly Dictionary<int, Vector2> nowTouch = new();
    /// <summary>
    /// While endPending is set, finger 0 has had its began but still owes an ended; the next
    /// SampleFinger call pays it at fingerLast.
    /// </summary>
    bool fingerDown, endPending;
    Vector2 fingerLast;

    public void Sample(InputState state, float unscaledDelta)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        state.ScreenWidth = w;
        state.ScreenHeight = h;
        var m = Raylib.GetMousePosition();
        // raylib counts y down from the top, the state counts it up from the bottom: in a window
        // 800 high, a mouse y of 100 becomes 700.
        var pos = new Vector2(m.X, h - m.Y);
        state.MousePosition = pos;
        state.MouseScroll = Raylib.GetMouseWheelMove();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.MouseHeld = down;
        state.MousePressed = pressed;
        state.MouseReleased = released;

        state.ClearTouches();
        if (Raylib.GetTouchPointCount() > 1) SampleTouches(state, h);
        else
        {
            // Forgets the multi-touch positions, so an id that comes back later begins anew
            // instead of moving from a stale place.
            lastTouch.Clear();
            SampleFinger(state, pos, down, pressed, released);
        }
        SampleKeys(state);
    }

    void SampleFinger(InputState state, Vector2 pos, bool down, bool pressed, bool released)
    {
        if (endPending)
        {
            endPending = false;
            fingerDown = false;
            state.AddTouch(new Touch { fingerId = 0, position = fingerLast, phase = TouchPhase.Ended });
            // A new press in this same sample carries on below, so a fast second click gives ended
            // and then began in one frame.
            if (!pressed) return;
        }
        if (pressed && !fingerDown)
        {
            fingerDown = true;
            fingerLast = pos;
            state.AddTouch(new Touch { fingerId = 0, position = pos, phase = TouchPhase.Began });
            // Pressed and let go within one frame: end it next frame so the tap is not lost.
            if (!down || released) endPending = true;
            return;
        }
        // A held button alone starts nothing: only a press seen by this method does.
        if (!fingerDown) return;
        var delta = pos - fingerLast;
        fingerLast = pos;
        if (down && !released)
        {
            var phase = delta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            state.AddTouch(new Touch { fingerId = 0, position = pos, deltaPosition = delta, phase = phase });
        }
        else
        {
            fingerDown = false;
            state.AddTouch(new Touch { fingerId = 0, position = pos, deltaPosition = delta, phase = TouchPhase.Ended });
        }
    }

    void SampleTouches(InputState state, float h)
    {
        nowTouch.Clear();
        int n = Raylib.GetTouchPointCount();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            nowTouch[id] = pos;
            if (lastTouch.TryGetValue(id, out var before))
            {
                var d = pos - before;
                state.AddTouch(new Touch { fingerId = id, position = pos, deltaPosition = d, phase = d.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary });
            }
            else state.AddTouch(new Touch { fingerId = id, position = pos, phase = TouchPhase.Began });
        }
        // raylib has no position left for a lifted touch, so it ends at the one kept from the last
        // sample.
        foreach (var (id, before) in lastTouch)
            if (!nowTouch.ContainsKey(id)) state.AddTouch(new Touch { fingerId = id, position = before, phase = TouchPhase.Ended });
        lastTouch.Clear();
        foreach (var (id, p) in nowTouch) lastTouch[id] = p;
        // Drops the mouse's finger, so SampleFinger waits for a fresh press once it takes over
        // again.
        fingerDown = false;
        endPending = false;
    }

    void SampleKeys(InputState state)
    {
        state.BeginKeys();
        // Each call takes one press off raylib's queue and 0 means it is empty, so several keys
        // pressed in one frame all get through.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            held.Add(key);
            state.SetKey(key, true);
        }
        releaseScratch.Clear();
        // A key tapped within one frame was added just above and is already up here, so it is set
        // true and then false in the same sample. Releases are gathered first so that held is not
        // changed while it is walked.
        foreach (var key in held) if (!Raylib.IsKeyDown((KeyboardKey)key)) releaseScratch.Add(key);
        foreach (var key in releaseScratch)
        {
            held.Remove(key);
            state.SetKey(key, false);
        }
    }
}
