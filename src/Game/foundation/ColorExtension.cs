using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

public static class ColorExtension
{
    /// <summary>Adds <paramref name="value"/> to red, green and blue (unclamped); alpha stays.</summary>
    public static Color ModifyColor(this Color c, float value) => new(c.r + value, c.g + value, c.b + value, c.a);

    public static Color SetAlpha(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);
}
