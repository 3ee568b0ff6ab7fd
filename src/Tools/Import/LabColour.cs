namespace MosaicCrew.Tools.Import;

/// <summary>
/// A colour in CIE L*a*b* (D65), where distances follow what the eye sees; <see cref="Difference"/> is
/// CIEDE2000, the measure of whether two colours can be told apart.
/// </summary>
public readonly record struct LabColour(double L, double A, double B)
{
    public static LabColour FromRgb(byte r, byte g, byte b)
    {
        double lr = Linear(r), lg = Linear(g), lb = Linear(b);
        double x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        double y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        double z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new LabColour(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    public static LabColour FromRgb(Rgb c) => FromRgb(c.R, c.G, c.B);

    /// <summary>The nearest 8-bit sRGB colour (out-of-gamut channels clamped).</summary>
    public Rgb ToRgb()
    {
        double fy = (L + 16) / 116, fx = fy + A / 500, fz = fy - B / 200;
        double x = FInverse(fx) * 0.95047, y = FInverse(fy), z = FInverse(fz) * 1.08883;
        double lr = 3.2404542 * x - 1.5371385 * y - 0.4985314 * z;
        double lg = -0.9692660 * x + 1.8760108 * y + 0.0415560 * z;
        double lb = 0.0556434 * x - 0.2040259 * y + 1.0572252 * z;
        return new Rgb(Gamma(lr), Gamma(lg), Gamma(lb));
    }

    public double Chroma => Math.Sqrt(A * A + B * B);

    /// <summary>Whether the colour lies inside the sRGB gamut (so <see cref="ToRgb"/> does not clamp it).</summary>
    public bool InGamut()
    {
        var back = FromRgb(ToRgb());
        return Math.Abs(back.L - L) < 1.5 && Math.Abs(back.A - A) < 1.5 && Math.Abs(back.B - B) < 1.5;
    }

    /// <summary>CIEDE2000 colour difference: about 2 is barely visible side by side, above 10 plainly different.</summary>
    public static double Difference(LabColour x, LabColour y) =>
        MosaicCrew.Foundation.ColorDifference.Between(x.L, x.A, x.B, y.L, y.A, y.B);

    static double Linear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    static byte Gamma(double linear)
    {
        double c = linear <= 0.0031308 ? 12.92 * linear : 1.055 * Math.Pow(Math.Max(linear, 0), 1 / 2.4) - 0.055;
        return (byte)Math.Clamp((int)Math.Round(c * 255), 0, 255);
    }

    static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    static double FInverse(double f) => f * f * f > 216.0 / 24389 ? f * f * f : (116 * f - 16) * 27 / 24389;
}

/// <summary>An opaque 8-bit colour, the form board colours take.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}";

    public MosaicCrew.Engine.Mathematics.Color ToColor() => MosaicCrew.Engine.Mathematics.Color.FromBytes(R, G, B);

    public static Rgb From(MosaicCrew.Engine.Mathematics.Color c) =>
        new(MosaicCrew.Engine.Mathematics.Color.ToByte(c.r), MosaicCrew.Engine.Mathematics.Color.ToByte(c.g), MosaicCrew.Engine.Mathematics.Color.ToByte(c.b));
}
