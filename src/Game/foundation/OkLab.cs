/*
 * Converts an sRGB colour to OKLab: channels become linear light, one matrix and a cube root give
 * three responses, and a second matrix mixes those into lightness and the two axes.
 */
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

/// <summary>OKLab coordinates of sRGB colours (Ottosson 2020): lightness 0..1 and two opponent axes.</summary>
public static class OkLab
{
    public static (float L, float a, float b) Of(Color c)
    {
        float r = ToLinear(c.r), g = ToLinear(c.g), b = ToLinear(c.b);
        // Each row's weights sum to 1, so white gives l = m = s = 1, hence L about 1 and both axes
        // about 0.
        float l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        float m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        float s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return (
            0.2104542553f * l + 0.7936177850f * m - 0.0040720426f * s,
            1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }

    /// <summary>An sRGB channel (clamped to 0..1) as linear light.</summary>
    public static float ToLinear(float c)
    {
        // Clamping comes first, so a channel of 1.2 counts as 1.
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
