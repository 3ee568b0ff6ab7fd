using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Level;

/// <summary>The symbols that tell a level's colours apart without their colour, one per colour id.</summary>
public enum ColourMarkShape
{
    Circle, Triangle, Square, Diamond, Star, Cross, Ring, Heart, Hourglass, Plus, Bars, Pair,
}

/// <summary>
/// Which mark each colour of a level carries: the marks in a fixed order, given to the colours in the
/// level's colour order, so the same colour id always has the same mark and no two colours share one.
/// </summary>
public static class ColourMarks
{
    public static readonly ColourMarkShape[] Order = Enum.GetValues<ColourMarkShape>();

    /// <summary>The most colours a level may have and still be told apart by marks alone.</summary>
    public static int Capacity => Order.Length;

    /// <summary>The mark of colour <paramref name="colourId"/> (its index in the level's colour list); past the capacity the marks repeat.</summary>
    public static ColourMarkShape ShapeFor(int colourId) => Order[((colourId % Order.Length) + Order.Length) % Order.Length];

    /// <summary>The interface picture of a mark: a white symbol on clear, made by the host from the outline.</summary>
    public static string SpriteName(ColourMarkShape shape) => SPRITE_PREFIX + shape.ToString().ToLowerInvariant();

    public const string SPRITE_PREFIX = "mark-";

    public static bool TryParseSprite(string name, out ColourMarkShape shape)
    {
        shape = default;
        return name.StartsWith(SPRITE_PREFIX, StringComparison.Ordinal) && Enum.TryParse(name[SPRITE_PREFIX.Length..], true, out shape);
    }

    /// <summary>Dark ink on light colours, white on dark ones, so the mark reads on any piece.</summary>
    public static Color InkOn(Color background) => Lightness(background) > 0.62f ? Ink : Color.white;

    public static readonly Color Ink = Color.FromBytes(0x23, 0x28, 0x33);

    /// <summary>Perceived lightness 0..1 (OKLab L), the measure of whether ink or white reads better.</summary>
    public static float Lightness(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Lin(Math.Clamp(c.r, 0f, 1f)), g = Lin(Math.Clamp(c.g, 0f, 1f)), b = Lin(Math.Clamp(c.b, 0f, 1f));
        float l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        float m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        float s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return 0.2104542553f * l + 0.7936177850f * m - 0.0040720426f * s;
    }
}
