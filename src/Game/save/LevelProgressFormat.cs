using System.Globalization;
using System.Text;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Save;

/// <summary>
/// The three-line save text: "C:" unlocked colours, "T:" completed tiles, "E:" worker counts. Reading is
/// all-or-nothing: any entry that does not parse or does not fit the level rejects the whole text.
/// </summary>
public static class LevelProgressFormat
{
    /// <summary>More workers of one type than this cannot come from real play, even without a purchase cap; such a save is refused.</summary>
    public const int MAX_COUNT = 1000;

    /// <summary>Workers that one merge turns into one of the next level.</summary>
    const int MERGE_GROUP = 3;

    /// <summary>
    /// How many purchases the group's crew took at least: a worker of the bought level is one, each level
    /// above it three of the level below (a merge keeps the sum), a worker below the bought level one.
    /// </summary>
    public static long CrewWeight(LevelProgress.EntityGroup group, ILevelProgressTarget level)
    {
        int bought = level.BoughtLevel(group.typeName);
        long sum = 0;
        foreach (var (lvl, count) in group.levels)
        {
            long weight = 1;
            for (int i = bought; i < lvl && weight <= MAX_COUNT; i++) weight *= MERGE_GROUP;
            sum += weight * count;
            if (sum > long.MaxValue / 4) break;
        }
        return sum;
    }

    public static byte ColorToByte(float component) => (byte)(int)(Math.Clamp(component, 0f, 1f) * 255f);

    public static string ColorEntry(Color c) => AppendColorEntry(new StringBuilder(7), c).ToString();

    // Red and green in capitals, blue in small letters: the format saved files have always had.
    static StringBuilder AppendColorEntry(StringBuilder sb, Color c)
    {
        sb.Append('#');
        Hex(sb, ColorToByte(c.r), "0123456789ABCDEF");
        Hex(sb, ColorToByte(c.g), "0123456789ABCDEF");
        Hex(sb, ColorToByte(c.b), "0123456789abcdef");
        return sb;
    }

    // The save is written about once a second while the level is played: one builder, kept, and entries
    // appended in place, so the text itself is the write's only garbage.
    [ThreadStatic] static StringBuilder? builder;

    public static string Write(LevelProgress progress)
    {
        var sb = builder ??= new StringBuilder(1024);
        sb.Clear();
        // Room for the whole text up front keeps the builder in one piece, which a clear keeps too.
        int levels = 0;
        foreach (var group in progress.entities) levels += group.levels.Count + 2;
        sb.EnsureCapacity(16 + progress.colors.Count * 10 + progress.tiles.Count * 12 + levels * 16);
        // Whole numbers here are never negative, so they read the same in every culture.
        sb.Append("C:");
        foreach (var c in progress.colors)
        {
            sb.Append('[');
            AppendColorEntry(sb, c).Append(']');
        }
        sb.Append("\nT:");
        foreach (var (column, row) in progress.tiles) sb.Append('[').Append(column).Append(',').Append(row).Append(']');
        sb.Append("\nE:");
        foreach (var group in progress.entities)
        {
            sb.Append('[').Append(group.typeName).Append(']');
            foreach (var (level, count) in group.levels) sb.Append('[').Append(level).Append('-').Append(count).Append(']');
            sb.Append('|');
        }
        var text = sb.ToString();
        if (sb.Capacity > 1 << 20) builder = null; // an unusually large level keeps no megabyte around
        return text;
    }

    static void Hex(StringBuilder sb, byte value, string digits) => sb.Append(digits[value >> 4]).Append(digits[value & 15]);

    /// <summary>Parses and checks against the level; on failure <paramref name="error"/> says which entry and why.</summary>
    public static bool TryRead(string text, ILevelProgressTarget level, out LevelProgress progress, out string error)
    {
        progress = new LevelProgress();
        error = "";
        var lines = text.Split('\n');
        if (lines.Length != 3) return Fail(out error, $"expected 3 lines, found {lines.Length}");
        if (!lines[0].StartsWith("C:", StringComparison.Ordinal) || !lines[1].StartsWith("T:", StringComparison.Ordinal)
            || !lines[2].StartsWith("E:", StringComparison.Ordinal))
            return Fail(out error, "the lines must start with C:, T: and E:");

        foreach (var part in Entries(lines[0]))
        {
            if (!TryParseColor(part, out var color)) return Fail(out error, $"colour entry [{part}] is not #RRGGBB");
            if (!level.HasColor(color)) return Fail(out error, $"colour {part} is not a colour of this level");
            progress.colors.Add(color);
        }

        foreach (var part in Entries(lines[1]))
        {
            var xy = part.Split(',');
            if (xy.Length != 2 || !TryInt(xy[0], out int column) || !TryInt(xy[1], out int row))
                return Fail(out error, $"tile entry [{part}] is not [column,row]");
            if (!level.HasTile(column, row)) return Fail(out error, $"tile [{part}] is not a tile of this level");
            if (progress.tiles.Contains((column, row))) return Fail(out error, $"tile [{part}] is listed twice");
            progress.tiles.Add((column, row));
        }

        var groups = lines[2][2..].Split('|');
        if (groups.Length > 0 && groups[^1].Length != 0) return Fail(out error, "the entity line must end with |");
        foreach (var raw in groups)
        {
            if (raw.Length == 0) continue;
            var parts = Entries("  " + raw).ToList();
            if (parts.Count == 0) return Fail(out error, $"entity group '{raw}' has no type");
            var type = parts[0];
            if (!level.HasEntityType(type)) return Fail(out error, $"entity type '{type}' is not known");
            if (progress.entities.Any(g => g.typeName == type)) return Fail(out error, $"entity type '{type}' is listed twice");
            var group = new LevelProgress.EntityGroup(type);
            int levels = level.LevelCount(type);
            foreach (var entry in parts.Skip(1))
            {
                var lc = entry.Split('-');
                if (lc.Length != 2 || !TryInt(lc[0], out int lvl) || !TryInt(lc[1], out int count))
                    return Fail(out error, $"entity entry [{entry}] is not [level-count]");
                if (lvl >= levels) return Fail(out error, $"worker level {lvl} does not exist (levels 0 to {levels - 1})");
                if (count < 1 || count > MAX_COUNT) return Fail(out error, $"worker count {count} is out of range 1 to {MAX_COUNT}");
                if (group.levels.Any(l => l.level == lvl)) return Fail(out error, $"worker level {lvl} is listed twice");
                group.levels.Add((lvl, count));
            }
            long crew = CrewWeight(group, level), cap = Math.Min(level.CrewLimit(type), MAX_COUNT);
            if (crew > cap) return Fail(out error, $"the {type} crew needs {crew} purchases, more than the {cap} this level allows");
            progress.entities.Add(group);
        }
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    // The bracketed entries after the two-character tag, empty and blank parts dropped.
    static IEnumerable<string> Entries(string line)
    {
        var body = line.Length >= 2 ? line[2..] : "";
        int depth = 0, start = 0;
        for (int i = 0; i < body.Length; i++)
        {
            char ch = body[i];
            if (ch == '[')
            {
                if (depth != 0 || !string.IsNullOrWhiteSpace(body[start..i])) yield return "\u0000"; // text outside brackets
                depth = 1;
                start = i + 1;
            }
            else if (ch == ']')
            {
                if (depth != 1) { yield return "\u0000"; yield break; }
                var part = body[start..i];
                if (!string.IsNullOrWhiteSpace(part)) yield return part;
                depth = 0;
                start = i + 1;
            }
        }
        if (depth != 0 || !string.IsNullOrWhiteSpace(body[start..])) yield return "\u0000";
    }

    static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static bool TryParseColor(string s, out Color color)
    {
        color = default;
        if (s.Length != 7 || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
