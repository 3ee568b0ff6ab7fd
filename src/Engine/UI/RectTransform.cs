using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle, in reference units (see
/// <see cref="Canvas"/>). Anchors are fractions of the parent (0,0 lower left, 1,1 upper right); the pivot
/// is a fraction of the element itself; scale comes from the object's transform and spreads to the children.
/// The object's transform position and rotation play no part.
/// </summary>
public class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The size beyond the distance between the anchors (the whole size when the anchors meet).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Anchors on all four edges of the parent, no offset: the element covers its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Both anchors and the pivot at one point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The size in reference units inside a parent of <paramref name="parentSize"/> units, before scale.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>
    /// The screen rectangle inside a parent whose rectangle is <paramref name="parent"/> and whose content
    /// has <paramref name="pixelsPerUnit"/> screen pixels per unit on each axis (the canvas scale times the parents' scales).
    /// </summary>
    public ScreenRect ComputeRect(in ScreenRect parent, Vector2 pixelsPerUnit)
    {
        float ax0 = parent.x + parent.width * anchorMin.X, ax1 = parent.x + parent.width * anchorMax.X;
        float ay0 = parent.y + parent.height * anchorMin.Y, ay1 = parent.y + parent.height * anchorMax.Y;
        float w = ax1 - ax0 + sizeDelta.X * pixelsPerUnit.X;
        float h = ay1 - ay0 + sizeDelta.Y * pixelsPerUnit.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * pixelsPerUnit.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * pixelsPerUnit.Y;
        var k = Transform.LocalScale;
        float sw = w * k.X, sh = h * k.Y;
        float x = px - sw * pivot.X, y = py - sh * pivot.Y;
        // A mirrored element still covers a normal rectangle.
        if (sw < 0) { x += sw; sw = -sw; }
        if (sh < 0) { y += sh; sh = -sh; }
        return new ScreenRect(x, y, sw, sh);
    }

    /// <summary>
    /// The element's rectangle on the screen now, from its own values and its parents' (layout groups
    /// arrange their children when the interface is refreshed or drawn). Empty when it is on no canvas.
    /// </summary>
    public ScreenRect ScreenRect => Resolve(Owner, out _);

    /// <summary>Screen pixels per reference unit of this element's content on each axis, its own scale included.</summary>
    public Vector2 PixelsPerUnit
    {
        get
        {
            Resolve(Owner, out var ppu);
            return ppu;
        }
    }

    internal static Vector2 ContentScale(Vector2 parentPixelsPerUnit, Transform t)
    {
        var k = t.LocalScale;
        return new Vector2(parentPixelsPerUnit.X * MathF.Abs(k.X), parentPixelsPerUnit.Y * MathF.Abs(k.Y));
    }

    internal static ScreenRect Resolve(SceneObject o, out Vector2 pixelsPerUnit)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            var input = (o.Scene?.Runtime ?? Runtime.Current).Input;
            pixelsPerUnit = new Vector2(canvas.ScaleFactor);
            return new ScreenRect(0, 0, input.ScreenWidth, input.ScreenHeight);
        }
        var parent = o.Transform.Parent;
        if (parent == null) { pixelsPerUnit = Vector2.One; return default; }
        var parentRect = Resolve(parent.Owner, out var ppu);
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) { pixelsPerUnit = ppu; return parentRect; }
        pixelsPerUnit = ContentScale(ppu, o.Transform);
        return rt.ComputeRect(parentRect, ppu);
    }
}
