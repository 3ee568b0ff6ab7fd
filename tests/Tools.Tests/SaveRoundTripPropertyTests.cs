/*
 * Runs a SoakRun for each pair of shipped level and seed, each in its own temporary folder, and
 * adds up the restarts by SaveMoment. Rule failures are gathered over all runs and asserted at the
 * end, together with a check that merges, cannon flights, jumps and pushes were each interrupted
 * at least once.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Tools.Probes;
using Xunit.Abstractions;

namespace MosaicCrew.Tools.Tests;

/// <summary>
/// Random play of every shipped level with a few seeds, quit and restarted from the player's file at random
/// moments (merges, cannon flights, jumps and pushes more often): the rules hold in every frame, and after
/// every restart the player sees what was left and can still win.
/// </summary>
public sealed class SaveRoundTripPropertyTests(ITestOutputHelper output)
{
    static readonly int[] Seeds = [11, 12];

    [Fact]
    public void Every_shipped_level_comes_back_from_a_restart_at_any_moment_as_it_was_left()
    {
        var levels = LevelContent.LoadIndex(ContentPaths.DefaultRoot).levels;
        var covered = new Dictionary<SaveMoment, int>();
        var failures = new List<string>();
        // The flag is static, so its old value is kept and put back in the finally block;
        // otherwise later tests would inherit it.
        bool deterministic = PhysicsSettings.Deterministic;
        PhysicsSettings.Deterministic = true;
        try
        {
            foreach (var level in levels)
                foreach (var seed in Seeds)
                {
                    Rng.Seed(seed);
                    // 400 frames of 0.05 make 20 seconds of play per run.
                    var run = new SoakRun
                    {
                        startLevel = level,
                        seed = seed,
                        frames = 400,
                        frameTime = 0.05f,
                        restartChance = 1.0 / 300,
                        specialRestartChance = 1.0 / 50,
                        stayOnLevel = true,
                        moneyBonusChance = 1.0 / 100,
                    };
                    var folder = Path.Combine(Path.GetTempPath(), "mosaic-crew-roundtrip-" + Guid.NewGuid().ToString("N"));
                    try
                    {
                        var report = run.Run(folder);
                        foreach (var (moment, n) in report.restarts) covered[moment] = covered.GetValueOrDefault(moment) + n;
                        failures.AddRange(report.failures.Select(f => $"{level} seed {seed}: {f}"));
                        // Unlike the gathered failures this stops the test at once, because a run
                        // without a restart proves nothing; both finally blocks still clean up.
                        Assert.True(report.restarts.Values.Sum() > 0, $"{level} seed {seed}: never restarted");
                    }
                    finally { Directory.Delete(folder, true); }
                }
        }
        finally { PhysicsSettings.Deterministic = deterministic; }
        output.WriteLine("restarts: " + string.Join(", ", covered.Select(p => $"{p.Value} {p.Key}")));
        // Shows at most the first 20 failures, to keep the message readable.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        foreach (var moment in new[] { SaveMoment.Merge, SaveMoment.Cannon, SaveMoment.Jump, SaveMoment.Push })
            Assert.True(covered.GetValueOrDefault(moment) > 0, $"no restart happened in a {moment} moment");
    }
}
