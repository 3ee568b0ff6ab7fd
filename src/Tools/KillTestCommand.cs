/*
 * Declares the command line of the kill test and turns the outcome of the rounds into an exit
 * code. Build only sets up options and an action; the checks and the rounds happen when the
 * command is invoked. The action returns 2 for a rounds count below 1 or a missing desktop
 * program, before any folder is chosen. After that KillRounds does the work, and its true or false
 * becomes 0 or 1.
 */
using System.CommandLine;
using MosaicCrew.Tools.Probes;

namespace MosaicCrew.Tools;

/// <summary>"kill-test": this program's own soak in child processes, killed at random moments, its player file checked after each.</summary>
static class KillTestCommand
{
    public static Command Build()
    {
        var rounds = new Option<int>("--rounds") { Description = "Kills to make (at least 1).", DefaultValueFactory = _ => 50 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments and of the children's play.", DefaultValueFactory = _ => 1 };
        var profile = new Option<string?>("--profile") { Description = "Folder for the player's file (kept); a fresh temporary folder otherwise." };
        var content = new Option<string?>("--content") { Description = "Content folder instead of the one next to the program." };
        var command = new Command("kill-test", "Start this program playing headless in a child process, kill it outright at a random moment, and check that its player file loads and holds one recent moment of play; round after round.")
        {
            rounds, seed, profile, content,
        };
        command.SetAction(r =>
        {
            if (r.GetValue(rounds) < 1)
            {
                Console.Error.WriteLine("--rounds must be at least 1.");
                return 2;
            }
            var program = Path.Combine(AppContext.BaseDirectory, "MosaicCrew.Desktop.dll");
            if (!File.Exists(program))
            {
                Console.Error.WriteLine($"kill-test needs the desktop program beside the tools, at {program}; run it from the program's build folder.");
                return 2;
            }
            var folder = r.GetValue(profile);
            // Must be noted before the next line fills in folder: afterwards a path from --profile
            // and a generated one look alike, and only the generated one may be deleted.
            bool temporary = folder == null;
            folder ??= Path.Combine(Path.GetTempPath(), "mosaic-crew-kill-" + Guid.NewGuid().ToString("N"));
            try
            {
                var test = new KillRounds { programDll = program, folder = folder, rounds = r.GetValue(rounds), seed = r.GetValue(seed), contentDir = r.GetValue(content), output = Console.Out };
                return test.Run() ? 0 : 1;
            }
            finally
            {
                // Runs after the exit code is settled, and also when Run throws. A folder that was
                // never created raises DirectoryNotFoundException, which is an IOException, so it
                // passes quietly as well.
                if (temporary) try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        });
        return command;
    }
}
