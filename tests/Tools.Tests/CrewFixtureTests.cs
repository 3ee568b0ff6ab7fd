/*
 * Builds crew fixtures with the command, then starts the game on the resulting content and profile
 * folders to see that the crew and colours really arrive in play. One test uses a generated board
 * of rings, the other a named level followed by refused arguments. Both work under one unique
 * temporary folder per test, with the command writing its content and profile subfolders before a
 * ProbeGame opens them.
 */
using MosaicCrew.Authoring;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Tools.Probes;

namespace MosaicCrew.Tools.Tests;

/// <summary>The measuring fixture: a content copy with a big board and a raised cap, and a player file the game plays with the whole crew.</summary>
public sealed class CrewFixtureTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "mosaic-crew-fixture-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder and removes it
    /// here, even after a failed assertion.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    string Content => Path.Combine(folder, "content");
    string Profile => Path.Combine(folder, "profile");

    [Fact]
    public void The_board_of_rings_starts_with_the_whole_crew_every_colour_open_and_the_shipped_content_untouched()
    {
        using var source = new TempContent("heart", "cherries");
        var before = source.Snapshot();
        var lines = new StringWriter();

        Assert.Equal(0, CrewFixtureCommand.Run(folder, 24, 45, 5, null, source.dir, lines));

        // The snapshot was taken before the command ran, so a write into the source content would
        // show up here.
        Assert.Equal(before, source.Snapshot());
        var (level, faults) = LevelValidator.CheckFile(Content, "rings-24");
        Assert.Empty(faults);
        Assert.Equal((24, 24), (level!.preset.width, level.preset.height));
        Assert.Equal(5, level.preset.puzzleSettings.Count);
        // This is a text match, so it depends on the spacing of the written JSON as well as on the
        // raised cap of 45.
        Assert.Contains("\"maxAmount\": 45", File.ReadAllText(Path.Combine(Content, "records", "worker-setup.json")));

        using var game = new ProbeGame(Content, Profile, null);
        // The managers read below are filled by starting the level, so this has to succeed first.
        Assert.True(game.RunUntilLevelStarted());
        Assert.Equal("Rings 24", ScenesManager.instance!.currentScene!.sceneName);
        var workers = EntitiesManager.instance!.GetEntities(EntityType.Worker);
        Assert.Equal(45, workers.Count);
        Assert.All(workers, w => Assert.Equal(0, w.entityStats!.entityLevel));
        Assert.Equal(5, LevelPuzzlesManager.instance!.UnlockedColorsAmount());
        Assert.Empty(LevelPuzzlesManager.instance.lockedColors!);
    }

    [Fact]
    public void A_named_level_gets_the_crew_and_the_mistakes_leave_nothing_behind()
    {
        using var source = new TempContent("heart", "cherries");
        Assert.Equal(0, CrewFixtureCommand.Run(folder, 128, 12, 8, "cherries", source.dir, TextWriter.Null));
        Assert.False(File.Exists(Path.Combine(Content, "levels", "rings-128.json")));
        // The block disposes the game before the command runs again below.
        using (var game = new ProbeGame(Content, Profile, null))
        {
            Assert.True(game.RunUntilLevelStarted());
            Assert.Equal(12, EntitiesManager.instance!.GetEntities(EntityType.Worker).Count);
        }

        var other = Path.Combine(folder, "other");
        // The values sit just outside the limits: side 128 was accepted above and 129 is refused,
        // while crew fails at both 0 and 1001. The last case has valid numbers, so only the
        // missing level can stop it.
        foreach (var (side, crew, colours, level, fault) in new (int, int, int, string?, string)[]
                 {
                     (129, 300, 8, null, "--side 129"),
                     (64, 0, 8, null, "--crew 0"),
                     (64, 1001, 8, null, "--crew 1001"),
                     (64, 300, 1, null, "--colours 1"),
                     (64, 300, 8, "nosuch", "nosuch.json"),
                 })
        {
            var lines = new StringWriter();
            Assert.Equal(1, CrewFixtureCommand.Run(other, side, crew, colours, level, source.dir, lines));
            Assert.Contains(fault, lines.ToString());
            Assert.Contains("Fix:", lines.ToString());
            // The cases use a separate folder because the first one already has content, which
            // would hide whether a refused call had written any.
            Assert.False(Directory.Exists(Path.Combine(other, "content")), fault);
        }

        // A folder that already holds a fixture is refused, not written over.
        var again = new StringWriter();
        Assert.Equal(1, CrewFixtureCommand.Run(folder, 24, 10, 4, null, source.dir, again));
        Assert.Contains("already holds", again.ToString());
    }
}
