using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in reference units.</summary>
public record struct UiPadding(float left, float right, float top, float bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places its active children in a row or a column. It takes over their anchors, pivot offset and (when it
/// controls their size) their size; their scale is left alone, so a pressed button does not push its
/// neighbours. Arranged top-down whenever the interface is refreshed or drawn.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public UiPadding padding;
    public float spacing;
    public UiAlignment childAlignment = UiAlignment.UpperLeft;
    /// <summary>Children share the length along the row/column equally.</summary>
    public bool controlChildWidth;
    /// <summary>Children take the full extent across the row/column.</summary>
    public bool controlChildHeight;

    readonly List<RectTransform> scratch = new();

    protected abstract bool Horizontal { get; }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/> reference units.</summary>
    public void Arrange(Vector2 size)
    {
        scratch.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            if (!o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt != null) scratch.Add(rt);
        }
        int n = scratch.Count;
        if (n == 0) return;

        var inner = new Vector2(size.X - padding.left - padding.right, size.Y - padding.top - padding.bottom);
        bool horizontal = Horizontal;
        float along = horizontal ? inner.X : inner.Y;
        float across = horizontal ? inner.Y : inner.X;
        bool controlAlong = horizontal ? controlChildWidth : controlChildHeight;
        bool controlAcross = horizontal ? controlChildHeight : controlChildWidth;
        float share = MathF.Max(0f, (along - spacing * (n - 1)) / n);

        float total = spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            var own = scratch[i].SizeIn(size);
            total += controlAlong ? share : (horizontal ? own.X : own.Y);
        }

        float alignAlong = horizontal ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
        float alignAcross = horizontal ? 1f - childAlignment.Vertical() : childAlignment.Horizontal();
        // Offsets run from the upper-left corner: right for x, down for y.
        float cursor = (horizontal ? padding.left : padding.top) + (along - total) * alignAlong;
        for (int i = 0; i < n; i++)
        {
            var rt = scratch[i];
            var own = rt.SizeIn(size);
            float lengthAlong = controlAlong ? share : (horizontal ? own.X : own.Y);
            float lengthAcross = controlAcross ? across : (horizontal ? own.Y : own.X);
            float offAcross = (horizontal ? padding.top : padding.left) + (across - lengthAcross) * alignAcross;
            var childSize = horizontal ? new Vector2(lengthAlong, lengthAcross) : new Vector2(lengthAcross, lengthAlong);
            var topLeft = horizontal ? new Vector2(cursor, offAcross) : new Vector2(offAcross, cursor);
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.sizeDelta = childSize;
            rt.anchoredPosition = new Vector2(topLeft.X + childSize.X * rt.pivot.X, -(topLeft.Y + childSize.Y * (1f - rt.pivot.Y)));
            cursor += lengthAlong + spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Children top to bottom.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
