using MosaicCrew.Foundation;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Entities;

/// <summary>Finds three free workers of one level, gathers them and turns them into one of the next level.</summary>
public sealed class EntitiesMergeSystem : Singleton<EntitiesMergeSystem>
{
    public const int MERGE_GROUP_SIZE = 3;

    [Engine.Core.RuntimeState] int currentMergeAmount;

    readonly List<Entity> ordered = new();
    readonly List<Entity> members = new();
    int[] counts = new int[4];

    /// <summary>Asked every frame by the merge panel, so it finds the group without building it.</summary>
    public bool CanMarge()
    {
        var manager = EntitiesManager.instance;
        if (manager == null) return false;
        foreach (var (type, entities) in manager.GetEntities())
            if (FindGroup(entities, manager.GetEntitySetup(type).maxLevel, members)) return true;
        return false;
    }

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
        merged.GetComponent<EntityLevelBadge>()?.Show();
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
        var result = new List<MergeData>();
        var manager = EntitiesManager.instance;
        if (manager == null) return result;
        foreach (var (type, entities) in manager.GetEntities())
        {
            if (!FindGroup(entities, manager.GetEntitySetup(type).maxLevel, members)) continue;
            int level = members[0].entityStats!.entityLevel;
            var group = new MergeData(members[0], type, level, level + 1, MERGE_GROUP_SIZE);
            for (int i = 1; i < members.Count; i++) group.entities.Add(members[i]);
            result.Add(group);
        }
        return result;
    }

    /// <summary>
    /// Visits the free workers highest level first (registration order within a level); the first level to
    /// gather three wins, and <paramref name="into"/> gets them, leader first.
    /// </summary>
    bool FindGroup(List<Entity> entities, int maxLevel, List<Entity> into)
    {
        into.Clear();
        ordered.Clear();
        ordered.AddRange(entities);
        StableSortByLevelDescending(ordered);
        if (counts.Length < maxLevel) counts = new int[maxLevel];
        Array.Clear(counts);
        int winner = -1;
        foreach (var entity in ordered)
        {
            if (!entity.IsAlive || entity.mergeLocker.IsLocked()) continue;
            int level = entity.entityStats!.entityLevel;
            if (level < 0 || level + 1 >= maxLevel) continue; // the top level never merges
            if (++counts[level] == MERGE_GROUP_SIZE) { winner = level; break; }
        }
        if (winner < 0) { ordered.Clear(); return false; }
        foreach (var entity in ordered)
        {
            if (!entity.IsAlive || entity.mergeLocker.IsLocked() || entity.entityStats!.entityLevel != winner) continue;
            into.Add(entity);
            if (into.Count == MERGE_GROUP_SIZE) break;
        }
        ordered.Clear();
        return true;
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
