using System.Globalization;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;
using MosaicCrew.Save;
using MosaicCrew.UI;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// What a player sees of one moment of a level, as a save must bring it back: the level, the board, the
/// money, the crew by level (a merge still gathering counts as its result, which it was paid for), the
/// upgrade and every panel's level and price.
/// </summary>
public sealed class PlaySnapshot
{
    public string level = "";
    public float money;
    public readonly List<string> colors = new();
    public readonly List<(int column, int row)> tiles = new();
    public readonly List<int> crew = new();
    public int speedLevel;
    public readonly List<string> panels = new();

    public static PlaySnapshot Take()
    {
        var s = new PlaySnapshot
        {
            level = ScenesManager.instance?.currentScene?.sceneName ?? "",
            money = PlayerWallet.instance?.GetMoney() ?? float.NaN,
            speedLevel = PlayerInventory.instance?.moveSpeedUpgrade.UpgradePreset().GetLevel() ?? -1,
        };
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles != null)
            foreach (var c in puzzles.GetUnlockedColors()) s.colors.Add(LevelProgressFormat.ColorEntry(c));
        var grid = LevelTilesManager.instance?.GetGridTiles();
        if (grid != null)
            for (int row = 0; row < grid.GetLength(1); row++)
                for (int column = 0; column < grid.GetLength(0); column++)
                    if (grid[column, row] is { isCompleted: true }) s.tiles.Add((column, row));
        var entities = EntitiesManager.instance;
        if (entities != null)
            foreach (var list in entities.GetEntities().Values)
                foreach (var e in list) s.crew.Add(e.entityStats!.entityLevel);
        var merges = EntitiesMergeSystem.instance;
        if (merges != null)
            foreach (var m in merges.GatheringGroups) s.crew.Add(m.entityNextLevel);
        s.crew.Sort();
        var screen = ScreenManager.instance?.GetScreen<GameplayScreen>(ScreenType.Gameplay);
        if (screen != null)
            foreach (var panel in screen.currentUpgrades)
            {
                if (panel == null || !panel.IsAlive) continue;
                var v = panel.visual;
                bool shown = panel.Owner.ActiveInHierarchy;
                // A panel's own price, as its label writes it, and its level label.
                s.panels.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1} {2}{3}",
                    panel.GetType().Name, v?.levelText?.text, shown ? "$" + panel.UpgradeCost().ToString(CultureInfo.InvariantCulture) : "hidden",
                    shown && v?.costText != null && v.costText.text != "$" + panel.UpgradeCost().ToString(CultureInfo.InvariantCulture) ? $" (label {v.costText.text})" : ""));
            }
        return s;
    }

    /// <summary>Each way the two moments differ, in words; empty when a player could not tell them apart.</summary>
    public List<string> Differences(PlaySnapshot other)
    {
        var d = new List<string>();
        if (level != other.level) d.Add($"level {level} became {other.level}");
        if (!money.Equals(other.money)) d.Add(string.Format(CultureInfo.InvariantCulture, "money {0} became {1}", money, other.money));
        if (!colors.SequenceEqual(other.colors)) d.Add($"colours [{string.Join(" ", colors)}] became [{string.Join(" ", other.colors)}]");
        if (!tiles.SequenceEqual(other.tiles)) d.Add($"{tiles.Count} completed tiles became {other.tiles.Count} (or others)");
        if (!crew.SequenceEqual(other.crew)) d.Add($"crew levels [{string.Join(",", crew)}] became [{string.Join(",", other.crew)}]");
        if (speedLevel != other.speedLevel) d.Add($"speed level {speedLevel} became {other.speedLevel}");
        if (!panels.SequenceEqual(other.panels)) d.Add($"panels [{string.Join("; ", panels)}] became [{string.Join("; ", other.panels)}]");
        return d;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}: ${1}, {2} colours, {3} tiles, crew [{4}], speed {5}, panels [{6}]",
        level, money, colors.Count, tiles.Count, string.Join(",", crew), speedLevel, string.Join("; ", panels));
}
