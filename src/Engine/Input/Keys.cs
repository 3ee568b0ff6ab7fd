namespace MosaicCrew.Engine.Input;

/// <summary>Key numbers as the desktop window reports them (the common desktop key numbering).</summary>
public static class Keys
{
    public const int Space = 32;
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Right = 262;
    public const int Left = 263;
    public const int Down = 264;
    public const int Up = 265;
    public const int F1 = 290;
    public const int F2 = 291;
    public const int F3 = 292;
    public const int F4 = 293;
    public const int F5 = 294;
    public const int F6 = 295;
    public const int F7 = 296;
    public const int F8 = 297;
    public const int F9 = 298;
    public const int F10 = 299;
    public const int F11 = 300;
    public const int F12 = 301;
    public const int Minus = 45;
    public const int Equal = 61;
    public const int KeypadSubtract = 333;
    public const int KeypadAdd = 334;
    public const int KeypadEnter = 335;
    public const int LeftShift = 340;
    public const int LeftControl = 341;
    public const int LeftAlt = 342;
    public const int RightShift = 344;
    public const int RightControl = 345;
    public const int RightAlt = 346;

    /// <summary>The digit keys 0 to 9 of the main block are their character codes.</summary>
    public static int Digit(int d) => '0' + d;

    /// <summary>Letters A to Z are their upper-case character codes.</summary>
    public static int Letter(char c) => char.ToUpperInvariant(c);
}
