using MosaicCrew.Entities;

namespace MosaicCrew.Tests.Entities;

public sealed class WorkerLevelTests
{
    [Fact]
    public void One_starting_worker_fills_a_real_level_by_itself_and_earns_exactly_its_placements()
    {
        var level = new WorkerLevel("heart").Start();
        level.UnlockEverything();
        var worker = level.Entities.GetEntities(EntityType.Worker).Single();
        var pay = ((WorkerStats)worker.entityStats!).moneyEarn;
        var tiles = level.AllTiles().ToList();

        Assert.True(level.Host.RunUntil(() => tiles.All(t => t.isCompleted), 900f), $"{tiles.Count(t => t.isCompleted)} of {tiles.Count} tiles done");

        Assert.All(tiles, t =>
        {
            Assert.Same(t.puzzleRequested, t.Transform.Children.Select(c => c.Owner.GetComponent<MosaicCrew.Level.LevelPuzzle>()).Single(p => p != null));
            Assert.Equal(t.puzzleRequested!.PixelColor(), level.Level.preset.puzzleSettings[t.puzzleRequested.puzzleID].pixelColor);
        });
        Assert.Equal(tiles.Count * pay, level.Wallet.GetMoney(), 3);
        Assert.Equal(0, level.Board.puzzlesManager.LevelPuzzleLeft());
        Assert.Empty(((WorkerBrain)worker.brain!).inventorySlots);
    }
}
