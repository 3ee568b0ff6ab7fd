using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Input;

namespace MosaicCrew.Engine.UI;

/// <summary>
/// Turns the frame's touches (and the mouse, when the host does not already present it as a finger) into
/// pointer events on interface elements. Runs as an input handler: right after input sampling and the
/// clock, before fixed steps and every behaviour hook of the frame.
/// A pointer that goes down on an element presses the nearest element at or above the topmost raycast
/// target that has a receiver; lifting it sends up to that element and, when it is lifted over the same
/// element, a click. Every enabled receiver on that element gets the event, in component order.
/// </summary>
public sealed class EventSystem : IInputHandler
{
    sealed class Pointer
    {
        public int id;
        public bool down;
        public bool seen;
        public SceneObject? target;
        public readonly PointerEvent evt = new();
    }

    readonly UiWorld world;
    readonly List<Pointer> pointers = new();

    internal EventSystem(UiWorld world) => this.world = world;

    public static EventSystem Current => UiWorld.Current.Events;

    InputState Input => world.Runtime.Input;

    /// <summary>The element of the topmost raycast target under a screen point, if any.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => world.Raycast(screenPoint);

    public bool IsOverInterface(Vector2 screenPoint) => world.Raycast(screenPoint) != null;

    /// <summary>Whether the touch with this finger id lies over a raycast target now; false when no such touch exists.</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == fingerId) return IsOverInterface(t.position);
        }
        return false;
    }

    /// <summary>The element the pointer is holding down, if any.</summary>
    public SceneObject? PressedBy(int pointerId)
    {
        foreach (var p in pointers) if (p.id == pointerId && p.down) return p.target;
        return null;
    }

    public void HandleInput(InputState input)
    {
        for (int i = 0; i < pointers.Count; i++) pointers[i].seen = false;

        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var p = Get(t.fingerId);
            p.seen = true;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (p.down) Release(p, t.position, false);
                    Press(p, t.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(p, t.position, t.deltaPosition);
                    break;
                case TouchPhase.Ended:
                    Release(p, t.position, true);
                    break;
                case TouchPhase.Canceled:
                    Release(p, t.position, false);
                    break;
            }
        }

        // A host that mirrors the mouse as a finger reports a touch in every frame the button is involved,
        // so the mouse counts as a pointer of its own only in frames without touches.
        if (input.TouchCount == 0)
        {
            var m = Get(PointerEvent.MousePointerId);
            m.seen = true;
            var pos = input.MousePosition;
            if (input.MousePressed && !m.down) Press(m, pos);
            else if (m.down && (input.MouseReleased || !input.MouseHeld)) Release(m, pos, true);
            else if (m.down) Move(m, pos, pos - m.evt.Position);
        }

        // A pointer that vanished without ending (a touch taken over, a focus loss) lets go without a click.
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.seen && p.down) Release(p, p.evt.Position, false);
        }
    }

    Pointer Get(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].id == id) return pointers[i];
        var p = new Pointer { id = id };
        p.evt.PointerId = id;
        pointers.Add(p);
        return p;
    }

    void Press(Pointer p, Vector2 position)
    {
        var hit = world.Raycast(position);
        var target = ReceiverAt(hit);
        p.down = true;
        p.target = target;
        var e = p.evt;
        e.Position = position;
        e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.Hit = hit;
        e.PressTarget = target;
        if (target != null) Deliver(target, e, Kind.Down);
    }

    static void Move(Pointer p, Vector2 position, Vector2 delta)
    {
        p.evt.Position = position;
        p.evt.Delta = delta;
    }

    void Release(Pointer p, Vector2 position, bool mayClick)
    {
        if (!p.down) return;
        var target = p.target;
        p.down = false;
        p.target = null;
        var e = p.evt;
        e.Delta = position - e.Position;
        e.Position = position;
        if (target == null || !target.ActiveInHierarchy) return;
        e.Hit = world.Raycast(position);
        Deliver(target, e, Kind.Up);
        if (!mayClick || !target.ActiveInHierarchy) return;
        // The up handlers may have changed the interface; the click asks where the pointer is now.
        e.Hit = world.Raycast(position);
        if (ReceiverAt(e.Hit) == target) Deliver(target, e, Kind.Click);
    }

    /// <summary>The hit element or its nearest ancestor that takes pointer events.</summary>
    static SceneObject? ReceiverAt(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPressReceiver or IReleaseReceiver or ITapReceiver && Receives(comps[i])) return t.Owner;
        }
        return null;
    }

    static bool Receives(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);

    enum Kind { Down, Up, Click }

    static void Deliver(SceneObject target, PointerEvent e, Kind kind)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Receives(c)) continue;
            try
            {
                if (kind == Kind.Down) (c as IPressReceiver)?.OnPointerDown(e);
                else if (kind == Kind.Up) (c as IReleaseReceiver)?.OnPointerUp(e);
                else (c as ITapReceiver)?.OnPointerClick(e);
            }
            catch (Exception ex) when (!Runtime.RethrowHookExceptions)
            {
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed to take a pointer {kind.ToString().ToLowerInvariant()}: {ex}");
            }
        }
    }
}
