using System.Numerics;

namespace MosaicCrew.Engine.UI;

/// <summary>A rectangle on the screen in pixels, origin at the lower left; (x, y) is its lower-left corner.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>Edges included, so a pointer on the border of a button still hits it.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    public override string ToString() => FormattableString.Invariant($"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}
