using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.UI;

namespace MosaicCrew.Authoring;

/// <summary>Small builders for interface elements, in reference units of the 1080 x 1920 portrait canvas.</summary>
internal static class UiParts
{
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;

    public static SceneObject Node(string name, Transform? parent, bool template)
    {
        var o = template ? SceneObject.CreateTemplate(name, parent) : SceneObject.Create(name, parent);
        o.AddComponent<RectTransform>();
        // Every element grows with the player's text size unless its builder holds it back.
        o.AddComponent<UI.GrowsWithText>();
        return o;
    }

    /// <summary>How much of the text's growth the element's width and height take (1: all of it).</summary>
    public static SceneObject Grows(this SceneObject o, float width, float height = 1f)
    {
        var g = o.GetComponent<UI.GrowsWithText>()!;
        g.widthShare = width;
        g.heightShare = height;
        return o;
    }

    /// <summary>With text above 100 %, the element moves to another anchor and position (scaled like the text).</summary>
    public static SceneObject WhenLarge(this SceneObject o, Vector2 anchor, Vector2 position)
    {
        var g = o.GetComponent<UI.GrowsWithText>()!;
        g.movesWhenLarge = true;
        g.largeAnchor = anchor;
        g.largePosition = position;
        return o;
    }

    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>()!;

    public static SceneObject Stretched(string name, Transform parent, bool template)
    {
        var o = Node(name, parent, template);
        o.Rect().Stretch();
        return o;
    }

    public static SceneObject Placed(string name, Transform parent, bool template, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Node(name, parent, template);
        o.Rect().Place(anchor, position, size);
        return o;
    }

    /// <summary>Anchored to the parent's edges with an inset (left, bottom, right, top).</summary>
    public static SceneObject Inset(string name, Transform parent, bool template, float left, float bottom, float right, float top)
    {
        var o = Node(name, parent, template);
        var r = o.Rect();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = new Vector2(-left - right, -bottom - top);
        r.anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return o;
    }

    /// <summary>A strip as wide as the parent less <paramref name="inset"/> on each side, <paramref name="offset"/> from its top (edge 1) or bottom (edge 0).</summary>
    public static SceneObject Strip(string name, Transform parent, bool template, float edge, float inset, float offset, float height)
    {
        var o = Node(name, parent, template);
        var r = o.Rect();
        r.anchorMin = new Vector2(0f, edge);
        r.anchorMax = new Vector2(1f, edge);
        r.pivot = new Vector2(0.5f, edge);
        r.sizeDelta = new Vector2(-inset * 2f, height);
        r.anchoredPosition = new Vector2(0f, offset);
        return o;
    }

    public static Image Fill(this SceneObject o, Color color, float radius = 0f, bool shadow = false, bool raycast = true)
    {
        var image = o.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.shadow = shadow;
        image.raycastTarget = raycast;
        return image;
    }

    public static TextLabel Text(this SceneObject o, string text, float size, Color color, UiAlignment alignment = UiAlignment.MiddleCenter)
    {
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>Shrinks the label, from <paramref name="max"/> down to <paramref name="min"/>, until its text fits.</summary>
    public static TextLabel Fitted(this TextLabel label, float max, float min)
    {
        label.autoSize = true;
        label.maxFontSize = max;
        label.minFontSize = min;
        return label;
    }

    /// <summary>A label filling a new child of <paramref name="parent"/>.</summary>
    public static TextLabel Label(string name, Transform parent, bool template, string text, float size, Color color, UiAlignment alignment = UiAlignment.MiddleCenter)
    {
        var o = Stretched(name, parent, template);
        return o.Text(text, size, color, alignment);
    }
}
