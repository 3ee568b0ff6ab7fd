/*
 * Defines the soak command, checks its options, runs a SoakRun and turns the outcome into an exit
 * code: 0 for no failures, 1 for failures found, 2 for a bad option or invalid data. The global
 * random generator and the physics mode are set before the run is made, because the game draws on
 * that shared state. The report goes to standard output and progress to standard error, so the
 * report can be redirected alone.
 */
using System.CommandLine;
using MosaicCrew.Tools.Probes;

namespace MosaicCrew.Tools;

/// <summary>"soak": long random play over the shipped levels with the rules checked every frame.</summary>
static class SoakCommand
{
    public static Command Build()
    {
        var frames = new Option<long>("--frames") { Description = "Frames to play.", DefaultValueFactory = _ => 100_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the player's choices and of the game.", DefaultValueFactory = _ => 1 };
        var level = new Option<string?>("--level") { Description = "Level to start at (file or scene name); the saved one otherwise." };
        var content = new Option<string?>("--content") { Description = "Content folder instead of the one next to the program." };
        var profile = new Option<string?>("--profile") { Description = "Folder for the player's file (kept); a fresh temporary folder otherwise." };
        var frameTime = new Option<float>("--frame-time") { Description = "Game seconds per frame (above 0, at most 0.1).", DefaultValueFactory = _ => 1f / 60f };
        var restarts = new Option<double>("--restart-chance") { Description = "Chance per frame of a quit and restart at an ordinary moment.", DefaultValueFactory = _ => 1.0 / 3000 };
        var command = new Command("soak", "Play the levels at random through the panels and taps, check the game's rules every frame, and quit and restart at random moments comparing what comes back.")
        {
            frames, seed, level, content, profile, frameTime, restarts,
        };
        command.SetAction(r =>
        {
            // The first broken rule wins and the others go unmentioned. The ranges are written as
            // negated patterns so that NaN, which matches no range, is refused as well.
            var problem = r.GetValue(frames) < 1 ? "--frames must be at least 1."
                : !(r.GetValue(frameTime) is > 0f and <= 0.1f) ? "--frame-time must be above 0 and at most 0.1 seconds."
                : !(r.GetValue(restarts) is >= 0 and <= 1) ? "--restart-chance must lie between 0 and 1."
                : null;
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            var folder = r.GetValue(profile);
            // Has to be read before the next line fills in a folder, or a profile the user asked
            // to keep would be deleted at the end.
            bool temporary = folder == null;
            folder ??= Path.Combine(Path.GetTempPath(), "mosaic-crew-soak-" + Guid.NewGuid().ToString("N"));
            // The same seed also goes to the run below, where it drives the player's choices.
            MosaicCrew.Engine.Mathematics.Rng.Seed(r.GetValue(seed));
            MosaicCrew.Engine.Physics.PhysicsSettings.Deterministic = true;
            var run = new SoakRun
            {
                contentDir = r.GetValue(content),
                startLevel = r.GetValue(level),
                seed = r.GetValue(seed),
                frames = r.GetValue(frames),
                frameTime = r.GetValue(frameTime),
                restartChance = r.GetValue(restarts),
                progress = Console.Error,
            };
            try
            {
                var report = run.Run(folder);
                report.Print(Console.Out);
                return report.FailureCount == 0 ? 0 : 1;
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            finally
            {
                // Runs after success and failure alike. An IOException here is swallowed so that a
                // folder that cannot be removed does not replace the run's exit code.
                if (temporary) try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        });
        return command;
    }
}
