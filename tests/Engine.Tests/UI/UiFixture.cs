using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Engine.Tests.UI;

/// <summary>A runtime with one loaded scene, a window of the given size and helpers to build and touch an interface.</summary>
internal sealed class UiFixture
{
    public readonly Runtime rt;

    public UiFixture(float width = 1080, float height = 1920)
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.LoadNow("S");
        rt.Input.ScreenWidth = width;
        rt.Input.ScreenHeight = height;
    }

    public UiWorld World => UiWorld.Of(rt);

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var c = SceneObject.Create(name).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An element anchored and pivoted at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Element(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneObject.Create(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>A centred element with an image that catches pointers.</summary>
    public static Image Panel(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rt = Element(name, parent, new Vector2(0.5f, 0.5f), position, size);
        return rt.Owner.AddComponent<Image>();
    }

    public void Touch(int finger, Vector2 position, TouchPhase phase)
    {
        rt.Input.ClearTouches();
        rt.Input.AddTouch(new Touch { fingerId = finger, position = position, phase = phase });
        rt.Step(1f / 60f);
    }

    public void NoTouch()
    {
        rt.Input.ClearTouches();
        rt.Step(1f / 60f);
    }

    /// <summary>A full tap: down in one frame, up in the next, then a frame with no touch.</summary>
    public void Tap(Vector2 down, Vector2? up = null, int finger = 0)
    {
        Touch(finger, down, TouchPhase.Began);
        Touch(finger, up ?? down, TouchPhase.Ended);
        NoTouch();
    }

    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        World.BuildDrawList(list);
        return list;
    }
}

/// <summary>Writes every pointer event it gets into a shared journal.</summary>
internal sealed class PointerRecorder : Behaviour, IPressReceiver, IReleaseReceiver, ITapReceiver
{
    public List<string> journal = new();
    public string label = "r";

    public void OnPointerDown(PointerEvent pointer) => journal.Add($"{label}:down");
    public void OnPointerUp(PointerEvent pointer) => journal.Add($"{label}:up");
    public void OnPointerClick(PointerEvent pointer) => journal.Add($"{label}:click");
}
