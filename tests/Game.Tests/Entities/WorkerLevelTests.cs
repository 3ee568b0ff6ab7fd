/*
 * Plays a shipped level headless with its single starting worker until the tiles are complete,
 * then checks the tiles, the money, the supply and the worker.
 */
using MosaicCrew.Entities;
using MosaicCrew.Level;

namespace MosaicCrew.Tests.Entities;

public sealed class WorkerLevelTests
{
    [Fact]
    public void One_starting_worker_fills_a_real_level_by_itself_and_earns_exactly_its_placements()
    {
        using var level = new WorkerLevel("heart");
        // Nothing unlocks a colour later in the run, so this comes first.
        level.UnlockEverything();
        var worker = EntitiesManager.instance!.GetEntities(EntityType.Worker).Single();
        var pay = ((WorkerStats)worker.entityStats!).moneyEarn;
        float startMoney = level.Wallet.GetMoney();
        var tiles = level.AllTiles();

        Assert.True(level.Host.RunUntil(() => tiles.All(t => t.isCompleted), 900f), $"{tiles.Count(t => t.isCompleted)} of {tiles.Count} tiles done");

        Assert.All(tiles, t =>
        {
            // Single fails on a tile with no piece as well as on one holding two.
            var placed = t.Transform.Children.Select(c => c.Owner.GetComponent<LevelPuzzle>()).Single(p => p != null);
            Assert.Same(t.puzzleRequested, placed);
        });
        // Compared to 3 decimals, as the pay is summed in floats.
        Assert.Equal(startMoney + tiles.Count * pay, level.Wallet.GetMoney(), 3);
        Assert.Equal(0, level.Supply.LevelPuzzleLeft());
        Assert.Empty(((WorkerBrain)worker.brain!).inventorySlots);
        Assert.Single(EntitiesManager.instance!.GetEntities(EntityType.Worker));
    }
}
