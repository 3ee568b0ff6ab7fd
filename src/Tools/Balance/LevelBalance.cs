using MosaicCrew.Gameplay;

namespace MosaicCrew.Tools.Balance;

/// <summary>How one level played over all its seeds: the figures of the report's table and what to flag.</summary>
public sealed class LevelBalance
{
    public required string level;
    public required List<BalanceRun> runs;

    public BalanceRun First => runs[0];
    public IEnumerable<BalanceRun> Wins => runs.Where(r => r.won && !r.defeat);
    public int Defeats => runs.Count(r => r.defeat);
    /// <summary>Runs that ended neither in a win nor in a defeat: the time limit, a crash, a level that would not start.</summary>
    public int Unfinished => runs.Count(r => !r.won && !r.defeat);

    public float? MinWin => Wins.Any() ? Wins.Min(r => r.seconds) : null;
    public float? MedianWin => Wins.Any() ? Median(Wins.Select(r => r.seconds)) : null;
    public float? MaxWin => Wins.Any() ? Wins.Max(r => r.seconds) : null;

    public float MedianOf(Func<BalanceRun, float> value) => Median(runs.Select(value));

    /// <summary>Why the level needs a designer's look, empty when every seed won inside the band with nothing logged.</summary>
    public List<string> Flags()
    {
        var flags = new List<string>();
        if (Defeats > 0) flags.Add($"lost {Defeats} of {runs.Count}");
        if (Unfinished > 0) flags.Add($"unfinished {Unfinished} of {runs.Count}");
        int fast = Wins.Count(r => r.seconds < AutoPlayResult.MIN_SECONDS), slow = Wins.Count(r => r.seconds > AutoPlayResult.MaxSecondsFor(r.tiles));
        if (fast > 0) flags.Add($"under {AutoPlayResult.MIN_SECONDS / 60:0} min in {fast}");
        if (slow > 0) flags.Add($"over {AutoPlayResult.MaxSecondsFor(First.tiles) / 60:0} min in {slow}");
        int logged = runs.Count(r => (r.won || r.defeat) && r.problems.Count > 0);
        if (logged > 0) flags.Add($"warnings logged in {logged}");
        return flags;
    }

    public static List<LevelBalance> Group(IEnumerable<BalanceRun> runs, IReadOnlyList<string> order) =>
        order.Select(level => new LevelBalance { level = level, runs = runs.Where(r => r.level == level).OrderBy(r => r.seed).ToList() })
            .Where(b => b.runs.Count > 0).ToList();

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return 0f;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    /// <summary>The value below which the share <paramref name="q"/> of the values lie (linear between neighbours).</summary>
    public static float Quantile(IReadOnlyList<float> sorted, float q)
    {
        if (sorted.Count == 0) return 0f;
        float at = q * (sorted.Count - 1);
        int lo = (int)MathF.Floor(at), hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}
