using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;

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
    public static float Lightness(Color c) => OkLab.Of(c).L;
}
