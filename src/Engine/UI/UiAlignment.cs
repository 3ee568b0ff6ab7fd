namespace MosaicCrew.Engine.UI;

/// <summary>Where a text sits inside its rectangle, vertically then horizontally.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top (screen y grows upwards).</summary>
    public static float Vertical(this TextAlignment a) => 1f - (int)a / 3 * 0.5f;
}
