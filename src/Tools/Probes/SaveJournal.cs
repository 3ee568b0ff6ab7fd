using System.Globalization;
using System.Text;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;
using MosaicCrew.Save;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// A line per moment of play that the player's file could hold: the wall-clock time it began and the
/// values of every key that belongs to one moment (level, money, upgrades, progress and its counts).
/// Written unbuffered by a process that may be killed at any moment, read by the one that killed it.
/// </summary>
public sealed class SaveJournal : IDisposable
{
    /// <summary>The keys of one moment of play, in a fixed order.</summary>
    public static readonly string[] Keys =
    [
        ScenesManager.SAVE_CURRENT_LEVEL, ScenesManager.SAVE_LEVEL_INDEX, PlayerWallet.MONEY_SAVE_NAME, "MOVE_SPEED" + UpgradePreset.SAVE_NAME,
        SaveManager.SAVE_NAME, SaveManager.SAVE_BOUGHT + "Worker", SaveManager.SAVE_MERGES,
    ];

    readonly StreamWriter writer;
    string last = "";

    public SaveJournal(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>
    /// Adds a line when the moment differs from the last one written. While the level is in play the
    /// moment is the game's own (its board, crew and counts read from the level, not from the store), so
    /// a file can match it only if the store kept up with the play.
    /// </summary>
    public void Record(PreferencesStore store)
    {
        var now = SaveManager.instance is { FollowsPlay: true } ? Moment(store, TrueLevelKeys()) : Moment(store);
        if (now == last) return;
        last = now;
        writer.WriteLine(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "\t" + now);
    }

    /// <summary>The level's keys as the level itself stands now, read from its managers.</summary>
    static Dictionary<string, string> TrueLevelKeys()
    {
        var progress = new LevelProgress();
        var puzzles = Level.LevelPuzzlesManager.instance!;
        progress.colors.AddRange(puzzles.GetUnlockedColors());
        var grid = Level.LevelTilesManager.instance!.GetGridTiles();
        for (int row = 0; row < grid.GetLength(1); row++)
            for (int column = 0; column < grid.GetLength(0); column++)
                if (grid[column, row] is { isCompleted: true }) progress.tiles.Add((column, row));
        var entities = Entities.EntitiesManager.instance!;
        var merges = Entities.EntitiesMergeSystem.instance!;
        var keys = new Dictionary<string, string>();
        foreach (var (type, list) in entities.GetEntities())
        {
            var group = new LevelProgress.EntityGroup(type.ToString());
            var levels = list.Select(e => e.entityStats!.entityLevel)
                .Concat(merges.GatheringGroups.Where(m => m.entityType == type).Select(m => m.entityNextLevel));
            foreach (var lvl in levels)
            {
                int at = group.levels.FindIndex(l => l.level == lvl);
                if (at < 0) group.levels.Add((lvl, 1));
                else group.levels[at] = (lvl, group.levels[at].count + 1);
            }
            progress.entities.Add(group);
            keys[SaveManager.SAVE_BOUGHT + type] = entities.GetAmount(type).ToString(CultureInfo.InvariantCulture);
        }
        keys[SaveManager.SAVE_NAME] = Escape(LevelProgressFormat.Write(progress));
        keys[SaveManager.SAVE_MERGES] = merges.CurrentMergeAmount().ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t");

    /// <summary>One moment of the store as one line: each key's value (or "-" when absent), escaped.</summary>
    public static string Moment(PreferencesStore store, Dictionary<string, string>? replaced = null)
    {
        var sb = new StringBuilder();
        foreach (var key in Keys)
        {
            sb.Append(key).Append('=');
            if (replaced != null && replaced.TryGetValue(key, out var value)) sb.Append(value);
            else if (!store.HasKey(key)) sb.Append('-');
            else if (key == PlayerWallet.MONEY_SAVE_NAME) sb.Append(store.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture));
            else if (key == ScenesManager.SAVE_CURRENT_LEVEL || key == SaveManager.SAVE_NAME) sb.Append(Escape(store.GetString(key, "")));
            else sb.Append(store.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture));
            sb.Append(';');
        }
        return sb.ToString();
    }

    /// <summary>The lines of a journal: when each moment began, and the moment. A line cut short by the kill is left out.</summary>
    public static List<(long ms, string moment)> Read(string path)
    {
        var result = new List<(long, string)>();
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream)) text = reader.ReadToEnd();
        foreach (var line in text.Split('\n'))
        {
            int tab = line.IndexOf('\t');
            if (tab <= 0 || !line.EndsWith(';')) continue;
            if (long.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out long ms)) result.Add((ms, line[(tab + 1)..]));
        }
        return result;
    }

    public void Dispose() => writer.Dispose();
}
