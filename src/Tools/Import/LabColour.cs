/*
 * Converts 8-bit sRGB colours to L*a*b* and back, and measures how different two of them look.
 * FromRgb removes the gamma curve, goes through XYZ scaled to the white point and then applies F;
 * ToRgb takes the same steps backwards, but rounds and clamps to bytes, so a round trip can lose a
 * little. Difference works on L*a*b* values, so a caller can convert each colour once and compare
 * it many times, as ColourReducer does. Both types are immutable values with no shared state.
 */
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
        // The divisors here and for z are the D65 white point, whose y is 1. White (255, 255, 255)
        // therefore gives x = y = z = 1, hence L = 100 with A and B at about 0.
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
        // A clamped channel shifts the colour on the way back. The tolerance of 1.5 leaves room
        // for the rounding to bytes, which moves even colours inside the gamut slightly.
        var back = FromRgb(ToRgb());
        return Math.Abs(back.L - L) < 1.5 && Math.Abs(back.A - A) < 1.5 && Math.Abs(back.B - B) < 1.5;
    }

    /// <summary>CIEDE2000 colour difference: about 2 is barely visible side by side, above 10 plainly different.</summary>
    public static double Difference(LabColour x, LabColour y)
    {
        double c1 = x.Chroma, c2 = y.Chroma, cMean = (c1 + c2) / 2;
        double c7 = Math.Pow(cMean, 7);
        // The constant is 25 to the 7th power. g is near 0.5 for greyish pairs and near 0 for
        // vivid ones, so the a axis is stretched mainly close to grey.
        double g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + 6103515625.0)));
        double a1 = x.A * (1 + g), a2 = y.A * (1 + g);
        double c1p = Math.Sqrt(a1 * a1 + x.B * x.B), c2p = Math.Sqrt(a2 * a2 + y.B * y.B);
        double h1 = Hue(x.B, a1), h2 = Hue(y.B, a2);
        double dL = y.L - x.L, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            // Takes the short way round the hue circle: hues 350 and 20 differ by -330, which
            // becomes 30. With a grey in the pair, hue has no meaning and dh stays 0.
            dh = h2 - h1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (x.L + y.L) / 2, cpMean = (c1p + c2p) / 2;
        // If one colour is grey its hue is 0, so the plain sum is already the other colour's hue
        // and must not be halved. Otherwise the mean lies on the shorter arc: 350 and 20 add up to
        // 370, which gives (370 - 360) / 2 = 5, not 185.
        double hMean = h1 + h2;
        if (c1p * c2p != 0)
        {
            if (Math.Abs(h1 - h2) <= 180) hMean /= 2;
            else hMean = h1 + h2 < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + 6103515625.0));
        double l50 = (lMean - 50) * (lMean - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * cpMean;
        double sh = 1 + 0.015 * cpMean * t;
        // The rotation term couples chroma and hue differences. It matters only for vivid colours
        // with a mean hue near 275 degrees, since dTheta falls off quickly on both sides.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double tl = dL / sl, tc = dC / sc, th = dH / sh;
        return Math.Sqrt(tl * tl + tc * tc + th * th + rt * tc * th);
    }

    static double Hue(double b, double a)
    {
        // Gives degrees from 0 up to 360, because Atan2 alone returns negative angles for negative
        // b.
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    static double Rad(double degrees) => degrees * Math.PI / 180;

    static double Linear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    static byte Gamma(double linear)
    {
        // Negative input takes the straight part of the curve and is clamped to 0 below; values
        // above 1 end at 255.
        double c = linear <= 0.0031308 ? 12.92 * linear : 1.055 * Math.Pow(Math.Max(linear, 0), 1 / 2.4) - 0.055;
        return (byte)Math.Clamp((int)Math.Round(c * 255), 0, 255);
    }

    /// <summary>
    /// The two branches meet at the threshold: 216 / 24389 gives 6 / 29 by the cube root and (8 +
    /// 16) / 116 = 6 / 29 by the line. FInverse must keep the same threshold.
    /// </summary>
    static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    static double FInverse(double f) => f * f * f > 216.0 / 24389 ? f * f * f : (116 * f - 16) * 27 / 24389;
}

/// <summary>An opaque 8-bit colour, the form board colours take.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>
    /// Two digits per channel give a fixed width, so ordinal text order equals order by red, green,
    /// blue; LevelImporter breaks ties with it.
    /// </summary>
    public string ToHex() => $"#{R:X2}{G:X2}{B:X2}";

    public MosaicCrew.Engine.Mathematics.Color ToColor() => MosaicCrew.Engine.Mathematics.Color.FromBytes(R, G, B);

    public static Rgb From(MosaicCrew.Engine.Mathematics.Color c) =>
        new(MosaicCrew.Engine.Mathematics.Color.ToByte(c.r), MosaicCrew.Engine.Mathematics.Color.ToByte(c.g), MosaicCrew.Engine.Mathematics.Color.ToByte(c.b));
}
