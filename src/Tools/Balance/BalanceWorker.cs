using MosaicCrew.Gameplay;

namespace MosaicCrew.Tools.Balance;

/// <summary>
/// The child side of a balance run: reads "level seed" lines, plays each, and answers with one marked
/// JSON line, so anything else the game prints never mixes into the results.
/// </summary>
public static class BalanceWorker
{
    public const string RESULT_MARK = "@balance-run ";

    public static int Serve(string contentDir, TextReader input, TextWriter output)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var parts = line.Split('\t');
            if (parts.Length != 2 || !int.TryParse(parts[1], out int seed)) continue;
            var run = Play(contentDir, parts[0], seed);
            output.WriteLine(RESULT_MARK + run.ToJson());
            output.Flush();
        }
        return 0;
    }

    public static BalanceRun Play(string contentDir, string level, int seed)
    {
        var player = new AutoPlayer { contentDir = contentDir, seed = seed };
        try { return BalanceRun.From(player.Play(level), seed); }
        catch (Exception e)
        {
            // A crash inside the game is a finding of the report, not the end of it.
            var run = new BalanceRun { level = level, seed = seed };
            run.problems.Add($"{level}: the run crashed: {e.GetType().Name}: {e.Message}");
            return run;
        }
    }
}
