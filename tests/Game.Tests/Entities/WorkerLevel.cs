using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tests.Entities;

/// <summary>The real game booted headless on one shipped level, started by its own level manager.</summary>
sealed class WorkerLevel : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly LevelDefinition Level;

    public WorkerLevel(string name)
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        Host = new HeadlessHost(Runtime, 1f / 60f);
        var content = GameContent.Load();
        Level = content.levels.Single(l => l.name == name);
        content.levels = new List<LevelDefinition> { Level };
        GameAuthoring.Install(Runtime, content);
        Runtime.Boot();
        Host.Step(2); // the level scene loads, then starts
    }

    public LevelPuzzlesManager Supply => LevelPuzzlesManager.instance!;
    public PlayerWallet Wallet => PlayerWallet.instance!;

    public void UnlockEverything()
    {
        while (Supply.CanUnlockColor()) Supply.UnlockRandomColor(false);
    }

    public List<LevelTile> AllTiles()
    {
        var tiles = new List<LevelTile>();
        foreach (var tile in LevelTilesManager.instance!.GetGridTiles()) if (tile != null) tiles.Add(tile);
        return tiles;
    }

    /// <summary>Leaves the level, so its workers stop listening to the application-wide move-speed event.</summary>
    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
    }
}
