using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Gameplay;

/// <summary>
/// A plain player: buys whatever adds the most income per coin once it can pay for it (a worker, a merge,
/// the speed), and unlocks the next colour when the pieces run short. It never spends the money the next
/// colour needs, unless the pieces still lying about will earn it back: a careless buy there loses the level.
/// </summary>
public sealed class AutoPlayStrategy
{
    // Seconds per piece spent on the two jumps (onto the back, onto the tile) and the steps between them.
    const float HANDLING_SECONDS = 2f * PickupWorkerState.JUMP_DURATION + 0.1f;

    /// <summary>The next colour is bought once fewer pieces lie free than this share of what the workers carry.</summary>
    public float colorWhenFreeBelowCapacity = 1f;

    float tripDistance = 1f;
    float hopDistance = 1f;

    /// <summary>
    /// Measures the level's walks: the mean distance from a piece to its tile (the way to the board and
    /// back), and the mean distance between two tiles of one colour (the way from one carried piece's tile
    /// to the next).
    /// </summary>
    public void Prepare()
    {
        var tilesManager = LevelTilesManager.instance;
        if (tilesManager == null) return;
        double trip = 0, hop = 0;
        int trips = 0;
        long hops = 0;
        foreach (var (_, tiles) in tilesManager.levelTiles)
        {
            foreach (var tile in tiles)
            {
                if (tile.puzzleRequested == null) continue;
                trip += Vector3.Distance(tile.Transform.Position, tile.puzzleRequested.Transform.Position);
                trips++;
            }
            // Every pair for small colours, a fixed stride through the pairs for large ones.
            int stride = Math.Max(1, tiles.Count / 64);
            for (int i = 0; i < tiles.Count; i += stride)
                for (int j = i + 1; j < tiles.Count; j += stride)
                {
                    hop += Vector3.Distance(tiles[i].Transform.Position, tiles[j].Transform.Position);
                    hops++;
                }
        }
        if (trips > 0) tripDistance = (float)(trip / trips);
        if (hops > 0) hopDistance = (float)(hop / hops);
    }

    public float TripDistance => tripDistance;
    public float HopDistance => hopDistance;

    /// <summary>The purchase to make now, or <see cref="AutoPlayPurchase.None"/> to wait.</summary>
    public AutoPlayPurchase Choose()
    {
        var puzzles = LevelPuzzlesManager.instance;
        var wallet = PlayerWallet.instance;
        var entities = EntitiesManager.instance;
        if (puzzles == null || wallet == null || entities == null) return AutoPlayPurchase.None;
        if (!entities.GetEntities().TryGetValue(EntityType.Worker, out var workers)) return AutoPlayPurchase.None;

        float money = wallet.GetMoney();
        int free = puzzles.LevelPuzzleLeft();
        int capacity = 0, held = 0;
        float minEarn = float.MaxValue;
        foreach (var worker in workers)
        {
            var stats = (WorkerStats)worker.entityStats!;
            capacity += stats.pickupAmount;
            minEarn = MathF.Min(minEarn, stats.moneyEarn);
            if (worker.brain is WorkerBrain brain)
                foreach (var slot in brain.inventorySlots)
                    if (Component.Exists(slot.selectedPuzzle)) held++;
        }
        if (minEarn == float.MaxValue) minEarn = 0f;

        bool colorLocked = puzzles.CanUnlockColor();
        if (colorLocked && free < colorWhenFreeBelowCapacity * Math.Max(1, capacity))
            return puzzles.CanAfford() ? AutoPlayPurchase.Color : AutoPlayPurchase.None;

        var best = AutoPlayPurchase.None;
        float bestScore = 0f;
        Consider(AutoPlayPurchase.Worker, WorkerGain(workers, capacity), ref best, ref bestScore);
        Consider(AutoPlayPurchase.Merge, MergeGain(workers, entities), ref best, ref bestScore);
        Consider(AutoPlayPurchase.Speed, SpeedGain(workers), ref best, ref bestScore);
        if (best == AutoPlayPurchase.None) return colorLocked && puzzles.CanAfford() ? AutoPlayPurchase.Color : AutoPlayPurchase.None;
        if (!AutoPlayPurchases.CanBuy(best)) return AutoPlayPurchase.None;
        if (colorLocked && !ColorsStayAffordable(puzzles, money - AutoPlayPurchases.Price(best), free + held, minEarn))
            return AutoPlayPurchase.None;
        return best;
    }

    /// <summary>
    /// Whether, from <paramref name="money"/>, every locked colour can still be paid in turn from what the
    /// pieces earn, each piece at the lowest pay: the free and held pieces first, then each colour's group.
    /// </summary>
    public static bool ColorsStayAffordable(LevelPuzzlesManager puzzles, float money, int pieces, float pay)
    {
        var locked = puzzles.lockedColors;
        if (locked == null || locked.Count == 0) return true;
        sizes.Clear();
        foreach (var color in locked) sizes.Add(puzzles.puzzlesByStatus![color].currentPuzzles.Count);
        sizes.Sort((a, b) => b.CompareTo(a));
        var settings = Global.GameManager.instance!.gameSettings;
        int unlocked = puzzles.UnlockedColorsAmount();
        money += pieces * pay;
        foreach (int size in sizes)
        {
            float price = settings.colorCost + settings.colorCost * unlocked;
            if (money < price) return false;
            money += size * pay - price;
            unlocked++;
        }
        return true;
    }

    static readonly List<int> sizes = new();

    static void Consider(AutoPlayPurchase purchase, float gain, ref AutoPlayPurchase best, ref float bestScore)
    {
        if (gain <= 0f) return;
        float price = AutoPlayPurchases.Price(purchase);
        float score = gain / MathF.Max(price, 0.01f);
        if (score > bestScore)
        {
            best = purchase;
            bestScore = score;
        }
    }

    /// <summary>Money per second one worker of these stats earns at a global speed, by the length of its rounds.</summary>
    public float Income(WorkerStats stats, float globalSpeed)
    {
        float speed = MathF.Max(Entity.MIN_AGENT_SPEED, stats.upgradeSpeedMultiplier * globalSpeed + stats.moveSpeed);
        int carry = Math.Max(1, stats.pickupAmount);
        float round = (2f * tripDistance + (carry - 1) * hopDistance) / speed + carry * HANDLING_SECONDS;
        return stats.moneyEarn * carry / round;
    }

    float GlobalSpeed() => PlayerInventory.instance?.moveSpeedUpgrade.GetValue() ?? 0f;

    float WorkerGain(List<Entity> workers, int capacity)
    {
        var setup = AutoPlayPurchases.WorkerSetup();
        if (setup == null || !setup.IsLimited(setup.UpgradeEntityLevel())) return 0f;
        // More hands than pieces left to carry only wait about.
        if (LevelTilesManager.instance == null || LevelTilesManager.instance.tilesAmount <= capacity) return 0f;
        return Income(Stats(setup, setup.UpgradeEntityLevel()), GlobalSpeed());
    }

    float MergeGain(List<Entity> workers, EntitiesManager entities)
    {
        var merge = EntitiesMergeSystem.instance;
        if (merge == null || !merge.CanMarge()) return 0f;
        var setup = entities.GetEntitySetup(EntityType.Worker);
        // The merge system's own choice: the highest level with three free workers that may still go up.
        for (int level = setup.maxLevel - 2; level >= 0; level--)
        {
            int count = 0;
            foreach (var worker in workers)
                if (!worker.mergeLocker.IsLocked() && worker.entityStats!.entityLevel == level) count++;
            if (count < EntitiesMergeSystem.MERGE_GROUP_SIZE) continue;
            float g = GlobalSpeed();
            return Income(Stats(setup, level + 1), g) - EntitiesMergeSystem.MERGE_GROUP_SIZE * Income(Stats(setup, level), g);
        }
        return 0f;
    }

    float SpeedGain(List<Entity> workers)
    {
        var upgrade = PlayerInventory.instance?.moveSpeedUpgrade;
        if (upgrade == null) return 0f;
        float now = upgrade.GetValue();
        float next = upgrade.GetValue(upgrade.UpgradePreset().GetLevel() + 1);
        float gain = 0f;
        foreach (var worker in workers)
        {
            var stats = (WorkerStats)worker.entityStats!;
            gain += Income(stats, next) - Income(stats, now);
        }
        return gain;
    }

    static WorkerStats Stats(EntitySetup setup, int level) => (WorkerStats)setup.GetEntity(level).entityStats!;
}
