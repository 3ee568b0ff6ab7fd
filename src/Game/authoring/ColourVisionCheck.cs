namespace MosaicCrew.Authoring;

/// <summary>
/// Warns when two piece colours of a level look nearly the same to a player with a colour-vision
/// deficiency, or when a level has more colours than there are colour marks. A warning is advice, not a
/// fault: the level still plays.
/// </summary>
public static class ColourVisionCheck
{
    /// <summary>
    /// The OKLab distance under which two piece colours count as too close. About 0.02 is just noticeable
    /// on large flat patches side by side; pieces are small, shaded and seen from afar, so a pair needs a
    /// few of those steps. The closest pair any shipped level uses on purpose for normal sight (white
    /// and cream sails) is 0.072 apart, so 0.05 only flags pairs closer than anything chosen deliberately.
    /// </summary>
    public const float MIN_DIFFERENCE = 0.05f;

    public static IEnumerable<string> Warnings(IEnumerable<LevelDefinition> levels) => levels.SelectMany(Warnings);

    /// <summary>One line per pair of colours and kind of vision that brings them too close.</summary>
    public static List<string> Warnings(LevelDefinition level)
    {
        var warnings = new List<string>();
        var colours = level.preset.puzzleSettings;
        string json = level.jsonPath.Length > 0 ? level.jsonPath : level.name + ".json";
        if (colours.Count > Level.ColourMarks.Capacity)
            warnings.Add($"{json}: warning: level '{level.name}' has {colours.Count} colours but there are {Level.ColourMarks.Capacity} colour marks, so some colours share a mark. " +
                $"Fix: use at most {Level.ColourMarks.Capacity} colours.");
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
            {
                var a = colours[i].targetColor;
                var b = colours[j].targetColor;
                foreach (var kind in ColourVision.Kinds)
                {
                    float d = ColourVision.Difference(ColourVision.Simulate(a, kind), ColourVision.Simulate(b, kind));
                    if (d >= MIN_DIFFERENCE) continue;
                    warnings.Add($"{json}: warning: level '{level.name}' colours {i} {a.ToHex()} and {j} {b.ToHex()} look almost alike with {ColourVision.Name(kind)} " +
                        $"(difference {d.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}, at least {MIN_DIFFERENCE.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} wanted). " +
                        "Fix: change the lightness of one 'targetColor' until the check is quiet.");
                }
            }
        return warnings;
    }
}
