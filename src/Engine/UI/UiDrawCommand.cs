using System.Numerics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.UI;

public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle, rounded when <see cref="UiDrawCommand.cornerRadius"/> is above 0.</summary>
    Rect,
    /// <summary>A named sprite stretched over the rectangle and tinted with the colour.</summary>
    Sprite,
    /// <summary>A text inside the rectangle; lines are split at '\n'.</summary>
    Text,
}

/// <summary>
/// One thing to draw on the screen. Every value is final: pixels (origin lower left), colours with the
/// canvas groups' alpha already applied, font sizes already scaled to the window. A renderer needs nothing else.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public ScreenRect rect;
    public Color color;

    /// <summary>Rect: corner radius in pixels (0 = square corners), never more than half the shorter side.</summary>
    public float cornerRadius;

    /// <summary>Rect and sprite: soft drop shadow drawn first; none when <see cref="shadowColor"/> has alpha 0.</summary>
    public Color shadowColor;
    /// <summary>Shadow displacement in pixels (negative y = below).</summary>
    public Vector2 shadowOffset;
    /// <summary>Width of the shadow's soft edge in pixels.</summary>
    public float shadowSoftness;

    /// <summary>Sprite: its name; the renderer maps names to textures.</summary>
    public string? sprite;
    /// <summary>Sprite: fit inside the rectangle keeping the sprite's own aspect instead of stretching.</summary>
    public bool preserveAspect;

    /// <summary>
    /// Text: the characters (may hold '\n'): a string's, or a label's own buffer, which holds them only until
    /// the label's text changes; whoever keeps a command past the frame keeps a copy of them.
    /// </summary>
    public ReadOnlyMemory<char> text;
    /// <summary>Text: the advance from one line to the next, in font sizes; a block of n lines is n x this x fontSize high.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Text: font size in pixels (the height of one line of the font).</summary>
    public float fontSize;
    public UiAlignment alignment;

    public readonly bool HasShadow => kind != UiDrawKind.Text && shadowColor.a > 0f;
}
