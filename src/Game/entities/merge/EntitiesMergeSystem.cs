using MosaicCrew.Foundation;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Entities;

/// <summary>Finds three free workers of one level, gathers them and turns them into one of the next level.</summary>
public sealed class EntitiesMergeSystem : Singleton<EntitiesMergeSystem>
{
    public const int MERGE_GROUP_SIZE = 3;

    [Engine.Core.RuntimeState] int currentMergeAmount;

    readonly List<MergeData> results = new();
    readonly List<MergeData> open = new();
    readonly List<Entity> ordered = new();

    public bool CanMarge() => GetMergeDatas().Count > 0;

    /// <summary>Buys the merge: every complete group starts gathering and the price goes up.</summary>
    public void Merge()
    {
        var groups = GetMergeDatas().ToArray();
        foreach (var group in groups)
        {
            group.SetupMerge();
            currentMergeAmount++;
        }
    }

    /// <summary>The members have met: the next-level worker takes their place.</summary>
    public void Merge(MergeData mergeData)
    {
        var manager = EntitiesManager.instance!;
        var merged = manager.CreateEntityByMerge(mergeData, false);
        merged.OnStart();
        mergeData.MergeSucces();
        AudioManager.instance?.Play(AudioKey.Entity_Merge);
    }

    public float GetCost()
    {
        var settings = GameManager.instance!.gameSettings;
        return settings.mergeCost + settings.mergeCostMultiplier * (settings.mergeCost * currentMergeAmount);
    }

    public int CurrentMergeAmount() => currentMergeAmount;

    /// <summary>Whether the wallet holds the price of the next merge (equality suffices).</summary>
    public bool CanAfford()
    {
        var wallet = PlayerWallet.instance;
        return wallet != null && wallet.GetMoney() >= GetCost();
    }

    // Per type at most one group: the first three free workers of the highest level that may still merge.
    List<MergeData> GetMergeDatas()
    {
        results.Clear();
        var manager = EntitiesManager.instance;
        if (manager == null) return results;
        foreach (var (type, entities) in manager.GetEntities())
        {
            int maxLevel = manager.GetEntitySetup(type).maxLevel;
            ordered.Clear();
            ordered.AddRange(entities);
            StableSortByLevelDescending(ordered);
            open.Clear();
            MergeData? complete = null;
            foreach (var entity in ordered)
            {
                if (!entity.IsAlive || entity.mergeLocker.IsLocked()) continue;
                int level = entity.entityStats!.entityLevel;
                MergeData? group = null;
                foreach (var candidate in open)
                    if (candidate.entityLevel == level) { group = candidate; break; }
                if (group != null)
                {
                    group.entities.Add(entity);
                    if (group.entities.Count >= group.entitiesTarget) { complete = group; break; }
                }
                else if (level + 1 < maxLevel)
                {
                    open.Add(new MergeData(entity, type, level, level + 1, MERGE_GROUP_SIZE));
                }
            }
            if (complete != null) results.Add(complete);
        }
        return results;
    }

    static void StableSortByLevelDescending(List<Entity> list)
    {
        // Insertion sort keeps registration order among equal levels; the lists are short.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int level = item.entityStats!.entityLevel;
            int j = i - 1;
            while (j >= 0 && list[j].entityStats!.entityLevel < level)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
