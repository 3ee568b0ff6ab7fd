using MosaicCrew.Foundation;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;

namespace MosaicCrew.Authoring;

/// <summary>
/// Whether the workers stand out in a level: every worker level's skin against the level's ground, its
/// board and each of its piece colours, by <see cref="ColorDifference"/>. A clash is a warning for the
/// designer, not a fault: the level still plays, its crew is just harder to follow.
/// </summary>
public static class SkinContrast
{
    /// <summary>One colour of a level that comes too close to one worker level's skin.</summary>
    public readonly record struct Clash(int workerLevel, Color skin, string what, Color color, float difference);

    public static List<Clash> Check(LevelDefinition level, IReadOnlyList<WorkerStats> skins)
    {
        var clashes = new List<Clash>();
        var data = level.scene;
        for (int w = 0; w < skins.Count; w++)
        {
            var skin = skins[w].entitySkinColor;
            Compare(clashes, w, skin, "'scene.groundColor'", data.groundColor);
            Compare(clashes, w, skin, "'scene.tileColor'", data.tileColor);
            var settings = level.preset.puzzleSettings;
            for (int i = 0; i < settings.Count; i++)
                Compare(clashes, w, skin, $"'preset.puzzleSettings[{i}].targetColor'", settings[i].targetColor);
        }
        return clashes;
    }

    static void Compare(List<Clash> clashes, int workerLevel, Color skin, string what, Color color)
    {
        float d = ColorDifference.Of(skin, color);
        if (d < ColorDifference.CLEARLY_APART) clashes.Add(new Clash(workerLevel, skin, what, color, d));
    }

    /// <summary>
    /// Prints one warning line per clash of the checked levels against the content folder's worker skins;
    /// the validator's verdict is not changed. Skins that cannot be read are left to the game's own checks.
    /// </summary>
    public static void Warn(string contentDir, IEnumerable<LevelDefinition> levels, List<string> warnings)
    {
        var statsPath = Path.Combine(contentDir, "records", WorkerContent.STATS_RECORD + ".json");
        WorkerStats[] skins;
        try { skins = ContentJson.Load<WorkerStats[]>(statsPath); }
        catch (ContentException) { return; }
        foreach (var level in levels)
            foreach (var c in Check(level, skins))
                warnings.Add($"{level.jsonPath}: warning: field {c.what} {c.color.WithAlpha(1f).ToHex()} is close to the level-{c.workerLevel} workers' skin {c.skin.WithAlpha(1f).ToHex()} (difference {c.difference:0.0}, want {ColorDifference.CLEARLY_APART:0} or more); the crew will be hard to follow there. Fix: pick a colour further from it, or change 'entitySkinColor' in {statsPath}.");
    }
}
