using MosaicCrew.Desktop.Hosting;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Entities;

namespace MosaicCrew.Desktop.Tests;

/// <summary>What the host's boot hands the first frame: the level itself, not a scene still to be built.</summary>
public sealed class StartupTests
{
    [Fact]
    public void The_first_frame_already_plays_the_level_with_its_crew_out()
    {
        GameBoot.Game ??= new MosaicCrewBoot();
        var profile = Directory.CreateTempSubdirectory("mosaic-crew-startup-").FullName;
        try
        {
            var runtime = Launcher.Boot(new LaunchOptions { ProfileDirectory = profile, Level = "heart", Headless = true, Frames = 1 });
            Assert.NotNull(runtime);
            Assert.Null(runtime.Scenes.PendingLoad); // built during the boot, not at the end of frame 1
            Assert.Contains(runtime.Scenes.Loaded, s => s.Name == runtime.Scenes.ActiveScene.Name && s.Roots.Count > 0);

            new HeadlessHost(runtime).Step();

            // Frame 1 ran the level's started hooks: the starting worker is out.
            Assert.True(EntitiesManager.instance!.GetEntities().Values.Sum(l => l.Count) > 0, "no worker in the first frame");
            runtime.SetPaused(true);
            runtime.Quit();
        }
        finally { Directory.Delete(profile, recursive: true); }
    }
}
