using MosaicCrew.Authoring;

namespace MosaicCrew.Tools.Import;

/// <summary>
/// Picks the colour each colour's pieces are drawn in: the picture's own colour where a player can tell it
/// from every other piece colour (colour-blind players included) and from the colours already on the field
/// (worker skins, locked pieces, the ground), else the nearest colour that can be told apart.
/// </summary>
public static class TargetColours
{
    /// <summary>CIEDE2000 distance a piece colour keeps from the others and from worker skins; 15 reads at a glance on small pieces.</summary>
    public const double DISTINCT = 15;
    /// <summary>Distance kept from the ground and from locked pieces, which are seen side by side with pieces, never mixed with them.</summary>
    public const double APART = 10;
    /// <summary>OKLab distances are about a hundredth of CIEDE2000 ones: this weighs the two shortfalls alike.</summary>
    const double OKLAB_TO_CIEDE = 100;

    /// <summary>
    /// One target per colour, in the order given (the first keeps its colour most readily, so pass the most
    /// important first); <paramref name="avoid"/> are field colours with the distance each target keeps from them.
    /// </summary>
    public static Rgb[] Choose(IReadOnlyList<Rgb> colours, IReadOnlyList<(Rgb colour, double distance)> avoid)
    {
        var taken = new Taken();
        foreach (var (colour, distance) in avoid) taken.field.Add((LabColour.FromRgb(colour), distance));
        var result = new Rgb[colours.Count];
        for (int i = 0; i < colours.Count; i++)
        {
            var chosen = Nearest(colours[i], taken);
            result[i] = chosen;
            taken.Add(chosen);
        }
        return result;
    }

    sealed class Taken
    {
        public readonly List<(LabColour lab, double distance)> field = new();
        /// <summary>Piece colours so far, as each kind of colour-deficient vision sees them.</summary>
        public readonly List<Engine.Mathematics.Color[]> seen = new();

        public void Add(Rgb piece)
        {
            field.Add((LabColour.FromRgb(piece), DISTINCT));
            seen.Add(Simulated(piece));
        }
    }

    static Engine.Mathematics.Color[] Simulated(Rgb c) =>
        ColourVision.Kinds.Select(k => ColourVision.Simulate(c.ToColor(), k)).ToArray();

    /// <summary>
    /// The colour nearest <paramref name="colour"/> that keeps its distance from everything taken; when none
    /// does, the candidate that falls least short.
    /// </summary>
    static Rgb Nearest(Rgb colour, Taken taken)
    {
        if (Margin(colour, taken) >= 0) return colour;
        var lab = LabColour.FromRgb(colour);
        double bestShift = double.MaxValue, bestMargin = double.MinValue;
        Rgb best = colour, fallback = colour;
        double chroma = lab.Chroma, hue = Math.Atan2(lab.B, lab.A);
        // Lightness, saturation and a little hue: shifts that keep what the colour is.
        for (int dl = -50; dl <= 50; dl += 5)
            foreach (double scale in ChromaScales)
                for (int dh = -60; dh <= 60; dh += 15)
                {
                    double c = chroma < 4 ? chroma + (scale - 1) * 30 : chroma * scale;
                    if (c < 0) continue;
                    double h = hue + dh * Math.PI / 180;
                    var candidate = new LabColour(Math.Clamp(lab.L + dl, 3, 97), c * Math.Cos(h), c * Math.Sin(h));
                    if (!candidate.InGamut()) continue;
                    var rgb = candidate.ToRgb();
                    double margin = Margin(rgb, taken);
                    if (margin >= 0)
                    {
                        double shift = LabColour.Difference(lab, LabColour.FromRgb(rgb));
                        if (shift < bestShift) { bestShift = shift; best = rgb; }
                    }
                    if (margin > bestMargin) { bestMargin = margin; fallback = rgb; }
                }
        return bestShift < double.MaxValue ? best : fallback;
    }

    static readonly double[] ChromaScales = { 1, 0.75, 1.3, 0.5, 1.6 };

    /// <summary>
    /// How far the colour clears its nearest neighbour, in CIEDE2000 units (negative: too close): the field
    /// colours at their distances, and the pieces taken so far as each colour-deficient vision sees them.
    /// </summary>
    static double Margin(Rgb colour, Taken taken)
    {
        var lab = LabColour.FromRgb(colour);
        double min = double.MaxValue;
        foreach (var (other, distance) in taken.field) min = Math.Min(min, LabColour.Difference(lab, other) - distance);
        if (taken.seen.Count == 0) return min;
        var mine = Simulated(colour);
        foreach (var other in taken.seen)
            for (int k = 0; k < mine.Length; k++)
                min = Math.Min(min, (ColourVision.Difference(mine[k], other[k]) - ColourVisionCheck.MIN_DIFFERENCE) * OKLAB_TO_CIEDE);
        return min;
    }
}
