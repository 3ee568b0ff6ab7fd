using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;

namespace MosaicCrew.Bench.Render;

/// <summary>A shipped level booted without a window at 540 x 960 with level-0 workers added up to a crew size, on a throw-away profile.</summary>
public sealed class PlayedLevel : IDisposable
{
    public const int Width = 540, Height = 960;
    public const float Step = 1f / 60f;

    readonly string profile;

    public Runtime Runtime { get; }
    public List<Entity> Crew { get; }

    public PlayedLevel(string level, int workers, int seed = 3)
    {
        profile = Directory.CreateTempSubdirectory("mosaic-crew-level-").FullName;
        Rng.Seed(seed);
        Runtime = new Runtime();
        Runtime.Input.ScreenWidth = Width;
        Runtime.Input.ScreenHeight = Height;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        MosaicCrew.Engine.Services.HostServices.Install(Runtime, profile);
        Runtime.Boot(MosaicCrew.Authoring.GameAuthoring.Boot(Runtime, content, level));
        // The opening view settles before the crew is hired.
        for (int i = 0; i < 120; i++) Runtime.Step(Step);
        var manager = EntitiesManager.instance ?? throw new InvalidOperationException($"The level '{level}' did not start.");
        while (manager.GetAmount(EntityType.Worker) < workers) manager.CreateEntity(EntityType.Worker, 0, false, true).OnStart();
        Runtime.Step(Step);
        Crew = manager.GetEntities(EntityType.Worker).ToList();
    }

    /// <summary>Every colour bought, so the whole crew fetches and carries.</summary>
    public void OpenEveryColour()
    {
        var puzzles = MosaicCrew.Level.LevelPuzzlesManager.instance!;
        while (puzzles.LockedColorsAmount() > 0) puzzles.UnlockRandomColor(false);
    }

    public void Dispose()
    {
        Runtime.Quit();
        try { Directory.Delete(profile, true); } catch (IOException) { }
    }
}
