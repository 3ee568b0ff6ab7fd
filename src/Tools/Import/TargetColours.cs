namespace MosaicCrew.Tools.Import;

/// <summary>
/// Picks the colour each colour's pieces are drawn in: the picture's own colour where a player can tell it
/// from every other piece colour and from the colours already on the field (worker skins, locked pieces,
/// the ground), else the nearest colour that can be told apart.
/// </summary>
public static class TargetColours
{
    /// <summary>CIEDE2000 distance a piece colour keeps from the others and from worker skins; 15 reads at a glance on small pieces.</summary>
    public const double DISTINCT = 15;
    /// <summary>Distance kept from the ground and from locked pieces, which are seen side by side with pieces, never mixed with them.</summary>
    public const double APART = 10;

    /// <summary>
    /// One target per colour, in the order given (the first keeps its colour most readily, so pass the most
    /// important first); <paramref name="avoid"/> are colours every target keeps away from.
    /// </summary>
    public static Rgb[] Choose(IReadOnlyList<Rgb> colours, IReadOnlyList<(Rgb colour, double distance)> avoid)
    {
        var taken = avoid.Select(a => (LabColour.FromRgb(a.colour), a.distance)).ToList();
        var result = new Rgb[colours.Count];
        for (int i = 0; i < colours.Count; i++)
        {
            var lab = LabColour.FromRgb(colours[i]);
            var chosen = Nearest(lab, taken, out var rgb) ? rgb : colours[i];
            result[i] = chosen;
            taken.Add((LabColour.FromRgb(chosen), DISTINCT));
        }
        return result;
    }

    /// <summary>
    /// The colour nearest <paramref name="lab"/> that keeps its distance from every taken one; when
    /// none does, the candidate farthest from its nearest taken colour. False when the colour itself will do.
    /// </summary>
    static bool Nearest(LabColour lab, List<(LabColour lab, double distance)> taken, out Rgb rgb)
    {
        rgb = default;
        if (Margin(lab, taken) >= 0) return false;
        double bestShift = double.MaxValue, bestSpread = -1;
        Rgb best = lab.ToRgb(), fallback = best;
        double chroma = lab.Chroma, hue = Math.Atan2(lab.B, lab.A);
        // Lightness first, then saturation, then hue: shifts that keep what the colour is.
        for (int dl = -50; dl <= 50; dl += 5)
            foreach (double scale in ChromaScales)
                for (int dh = -60; dh <= 60; dh += 15)
                {
                    double c = chroma < 4 ? chroma + (scale - 1) * 30 : chroma * scale;
                    if (c < 0) continue;
                    double h = hue + dh * Math.PI / 180;
                    var candidate = new LabColour(Math.Clamp(lab.L + dl, 3, 97), c * Math.Cos(h), c * Math.Sin(h));
                    if (!candidate.InGamut()) continue;
                    var asRgb = candidate.ToRgb();
                    var exact = LabColour.FromRgb(asRgb);
                    double spread = Margin(exact, taken);
                    double shift = LabColour.Difference(lab, exact);
                    if (spread >= 0 && shift < bestShift) { bestShift = shift; best = asRgb; }
                    if (spread > bestSpread) { bestSpread = spread; fallback = asRgb; }
                }
        rgb = bestShift < double.MaxValue ? best : fallback;
        return true;
    }

    static readonly double[] ChromaScales = { 1, 0.75, 1.3, 0.5, 1.6 };

    /// <summary>How far the colour clears the nearest taken colour's distance (negative: too close).</summary>
    static double Margin(LabColour lab, List<(LabColour lab, double distance)> taken)
    {
        double min = double.MaxValue;
        foreach (var (other, distance) in taken) min = Math.Min(min, LabColour.Difference(lab, other) - distance);
        return min;
    }
}
