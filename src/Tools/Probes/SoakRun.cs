using System.Diagnostics;
using System.Globalization;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// Random play of the real game: the <see cref="RandomPlayer"/> taps, the <see cref="RuleChecker"/> checks
/// every frame, and at random moments (more often in the special ones: merges, cannon flights, jumps,
/// pushes) the game is quit and started again from its file and compared with what was left.
/// </summary>
public sealed class SoakRun
{
    public string? contentDir;
    public string? startLevel;
    public int seed = 1;
    public long frames = 10_000;
    public float frameTime = 1f / 60f;
    /// <summary>Chance per frame of a save and restart at an ordinary moment.</summary>
    public double restartChance = 1.0 / 3000;
    /// <summary>Chance per frame of one in a special moment.</summary>
    public double specialRestartChance = 1.0 / 200;
    /// <summary>Chance per frame of the tester's money bonus, which brings merges and the larger crews early.</summary>
    public double moneyBonusChance;
    /// <summary>Stop when the level in play changes (the property test keeps to one level).</summary>
    public bool stayOnLevel;
    public TextWriter? progress;

    public readonly SoakReport report = new();

    public SoakReport Run(string prefsFolder)
    {
        var clock = Stopwatch.StartNew();
        using var log = new LogCapture();
        report.memoryStartBytes = Memory();
        var player = new RandomPlayer(seed) { moneyBonusChance = moneyBonusChance };
        var checker = new RuleChecker();
        using var game = new ProbeGame(contentDir, prefsFolder, startLevel, frameTime);
        checker.Attach();
        try
        {
            if (!game.RunUntilLevelStarted()) { report.failures.Add("the first level did not start"); return report; }
            string level = ScenesManager.instance?.currentScene?.sceneName ?? "";
            report.levels.Add(level);
            int restartsOnLevel = 0;
            long levelFrame = 0;
            for (long f = 0; f < frames; f++)
            {
                player.Act(game);
                game.Step();
                checker.Check();
                report.frames++;
                var now = ScenesManager.instance?.currentScene?.sceneName ?? "";
                if (now != level)
                {
                    if (stayOnLevel) break;
                    level = now;
                    report.levels.Add(level);
                    restartsOnLevel = 0;
                    levelFrame = f;
                }
                if (SaveRoundTrips.InPlay())
                {
                    var moment = SaveRoundTrips.Moment();
                    double chance = moment == SaveMoment.Plain ? restartChance : specialRestartChance;
                    // Every level played gets at least one restart, halfway through at the latest.
                    if (restartsOnLevel == 0 && f - levelFrame >= frames / 2) chance = 1;
                    if (player.Random.NextDouble() < chance)
                    {
                        restartsOnLevel++;
                        bool byPause = player.Random.Next(2) == 0;
                        foreach (var p in SaveRoundTrips.QuitAndRestart(game, byPause))
                            report.Fail($"frame {report.frames}, {level}, restart in a {moment} moment: {p}");
                        report.restarts[moment] = report.restarts.GetValueOrDefault(moment) + 1;
                        checker.Forget();
                    }
                }
                if (progress != null && report.frames % 100_000 == 0)
                    progress.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:N0} frames, {1} levels, {2} restarts, {3} failures, {4:0.0} MB",
                        report.frames, report.levels.Count, report.restarts.Values.Sum(), report.failures.Count + checker.FailureCount, Memory() / 1e6));
            }
        }
        finally
        {
            checker.Detach();
            report.ruleFailures = checker.FailureCount;
            report.keptRuleFailures = checker.failures.Count;
            report.failures.AddRange(checker.failures);
            foreach (var (lvl, message) in log.Lines)
                if (lvl != LogLevel.Info) report.Fail($"logged {lvl}: {message}");
            report.panelTaps = player.PanelTaps;
            report.fieldTaps = player.FieldTaps;
            report.screenTaps = player.ScreenTaps;
            report.boots = game.Boots;
            report.memoryEndBytes = Memory();
            report.realSeconds = clock.Elapsed.TotalSeconds;
        }
        return report;
    }

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}

/// <summary>What a soak did and found.</summary>
public sealed class SoakReport
{
    public long frames;
    public readonly List<string> levels = new();
    public readonly Dictionary<SaveMoment, int> restarts = new();
    public readonly List<string> failures = new();
    public long ruleFailures;
    public int keptRuleFailures;
    public long panelTaps, fieldTaps, screenTaps;
    public int boots;
    public long memoryStartBytes, memoryEndBytes;
    public double realSeconds;

    /// <summary>Every failure found, the rule checker's counted in full although it keeps only the first in words.</summary>
    public long FailureCount => failures.Count - keptRuleFailures + ruleFailures;

    public void Fail(string what) => failures.Add(what);

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "frames run: {0:N0} in {1:0.0} s", frames, realSeconds));
        output.WriteLine($"levels played: {levels.Count} ({string.Join(", ", levels.Distinct())})");
        output.WriteLine($"taps: {panelTaps} on panels, {fieldTaps} on the field, {screenTaps} on result screens; game starts: {boots}");
        output.WriteLine("save and restart: " + string.Join(", ", Enum.GetValues<SaveMoment>().Select(m => $"{restarts.GetValueOrDefault(m)} {m.ToString().ToLowerInvariant()}")));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "memory: {0:0.0} MB at start, {1:0.0} MB at end", memoryStartBytes / 1e6, memoryEndBytes / 1e6));
        output.WriteLine($"invariant failures: {FailureCount}");
        foreach (var f in failures.Take(50)) output.WriteLine("  " + f);
    }
}
