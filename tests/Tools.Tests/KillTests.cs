using MosaicCrew.Tools.Probes;

namespace MosaicCrew.Tools.Tests;

/// <summary>
/// The real program killed outright while it plays: a few rounds here; the `kill-test` subcommand runs
/// fifty and more.
/// </summary>
public sealed class KillTests
{
    [Fact]
    public void After_a_kill_at_any_moment_the_player_file_loads_and_holds_one_recent_moment_of_play()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mosaic-crew-kill-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        try
        {
            var rounds = new KillRounds
            {
                programDll = Path.Combine(AppContext.BaseDirectory, "MosaicCrew.Desktop.dll"),
                folder = folder,
                rounds = 4,
                seed = 7,
                maxPlayMs = 2500,
                output = output,
            };
            Assert.True(rounds.Run(), output.ToString());
            Assert.Equal(4, rounds.roundsRun);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
