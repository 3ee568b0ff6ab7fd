using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.UI;

/// <summary>Something an interface element shows: it paints into the draw list and may catch pointers.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether pointers stop at this element (and so count as over the interface).</summary>
    public bool raycastTarget = true;

    /// <summary>Adds this graphic's commands for the element's rectangle; <paramref name="alpha"/> is the groups' opacity.</summary>
    internal abstract void Paint(UiDrawList list, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha);

    protected static float Uniform(Vector2 pixelsPerUnit) => MathF.Min(pixelsPerUnit.X, pixelsPerUnit.Y);
}
