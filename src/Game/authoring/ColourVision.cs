using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;

namespace MosaicCrew.Authoring;

/// <summary>The three common kinds of colour-vision deficiency, each at full strength (dichromacy).</summary>
public enum ColourVisionKind { Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// How a colour looks to a player with a colour-vision deficiency, after Machado, Oliveira and Fernandes
/// (2009), "A Physiologically-based Model for Simulation of Color Vision Deficiency", at severity 1; and
/// how far apart two colours look, as a distance in the OKLab space, where equal steps look about equal.
/// </summary>
public static class ColourVision
{
    public static readonly ColourVisionKind[] Kinds = [ColourVisionKind.Protanopia, ColourVisionKind.Deuteranopia, ColourVisionKind.Tritanopia];

    // Row-major 3 x 3, applied to linear RGB.
    static readonly float[] protanopia =
    [
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f,
    ];
    static readonly float[] deuteranopia =
    [
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f,
    ];
    static readonly float[] tritanopia =
    [
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f,
    ];

    public static string Name(ColourVisionKind kind) => kind switch
    {
        ColourVisionKind.Protanopia => "protanopia (no red cones)",
        ColourVisionKind.Deuteranopia => "deuteranopia (no green cones)",
        _ => "tritanopia (no blue cones)",
    };

    /// <summary>The sRGB colour as the given kind of vision sees it; alpha is kept.</summary>
    public static Color Simulate(Color c, ColourVisionKind kind)
    {
        var m = kind switch
        {
            ColourVisionKind.Protanopia => protanopia,
            ColourVisionKind.Deuteranopia => deuteranopia,
            _ => tritanopia,
        };
        float r = OkLab.ToLinear(c.r), g = OkLab.ToLinear(c.g), b = OkLab.ToLinear(c.b);
        return new Color(
            ToSrgb(m[0] * r + m[1] * g + m[2] * b),
            ToSrgb(m[3] * r + m[4] * g + m[5] * b),
            ToSrgb(m[6] * r + m[7] * g + m[8] * b),
            c.a);
    }

    /// <summary>Euclidean distance of the two sRGB colours in OKLab (lightness 0..1; about 0.02 is just noticeable side by side).</summary>
    public static float Difference(Color x, Color y)
    {
        var (l1, a1, b1) = OkLab.Of(x);
        var (l2, a2, b2) = OkLab.Of(y);
        float dl = l1 - l2, da = a1 - a2, db = b1 - b2;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }

    static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
