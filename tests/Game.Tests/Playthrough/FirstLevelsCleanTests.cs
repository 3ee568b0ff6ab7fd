using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Gameplay;
using MosaicCrew.UI;
using Xunit.Abstractions;

namespace MosaicCrew.Tests.Playthrough;

/// <summary>
/// The shipped game, composed as the desktop host composes it, played from a fresh profile through its first
/// three levels by tapping the panels and the victory button, with the log listened to throughout.
/// </summary>
public sealed class FirstLevelsCleanTests(ITestOutputHelper output)
{
    const int LEVELS = 3;
    /// <summary>Game seconds per frame: the tester speed (five times 1/60 s) a player can switch on.</summary>
    const float FRAME = 5f / 60f;

    [Fact]
    public void The_first_three_levels_play_to_victory_without_an_error_or_a_warning()
    {
        bool rethrow = Runtime.RethrowHookExceptions;
        // As in the shipped game: a failing hook is logged, and the log is what is checked here.
        Runtime.RethrowHookExceptions = false;
        using var log = new LogCapture();
        var runtime = new Runtime();
        var played = new List<string>();
        try
        {
            GameAuthoring.Boot(runtime, null, null);
            runtime.Boot();
            var host = new HeadlessHost(runtime, FRAME);
            for (int level = 1; level <= LEVELS; level++)
            {
                Assert.True(host.RunUntil(() => GameplayManager.instance is { gameStarted: true }, 5f), $"level {level} starts");
                Assert.Equal(level, ScenesManager.instance!.GetLevelIndex());
                string scene = runtime.Scenes.ActiveScene!.Name;
                float start = GameTime.time;
                // Halfway through the second level the window loses focus and comes back: the progress is saved.
                Action? away = level == 2 ? () => { runtime.SetPaused(true); runtime.SetPaused(false); } : null;
                int purchases = PanelPlayer.PlayToTheEnd(host, away);
                played.Add($"{scene}: {GameTime.time - start:0} s, {purchases} purchases");
                Assert.True(ScreenManager.instance!.currentScreen == ScreenType.Victory,
                    $"{scene} is won ({string.Join("; ", played)}); the screen shows {ScreenManager.instance.currentScreen}");
                Assert.True(PanelPlayer.TapNextStage(host), $"{scene}: the next-stage button can be tapped");
            }
            Assert.True(host.RunUntil(() => GameplayManager.instance is { gameStarted: true }, 5f), "the fourth level starts");
            Assert.Equal(LEVELS + 1, ScenesManager.instance!.GetLevelIndex());
            Assert.Contains("SAVE", log.Messages);
        }
        finally
        {
            runtime.MakeCurrent();
            runtime.Scenes.Register("Empty", _ => { });
            runtime.Scenes.LoadNow("Empty");
            Runtime.RethrowHookExceptions = rethrow;
        }
        foreach (var line in played) output.WriteLine(line);
        var faults = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Message}").ToList();
        Assert.True(faults.Count == 0, $"{string.Join("; ", played)}\n{string.Join("\n", faults)}");
    }
}
