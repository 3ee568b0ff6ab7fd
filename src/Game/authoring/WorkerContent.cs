using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;

namespace MosaicCrew.Authoring;

/// <summary>
/// The workers as the designers tune them: the setup record and one stats record per level, read from
/// content/records, turned into templates and handed to a level's entity manager.
/// </summary>
public sealed class WorkerContent
{
    public const string SETUP_RECORD = "worker-setup";
    public const string STATS_RECORD = "worker-stats";

    public EntitySetup Setup { get; }
    public IReadOnlyList<WorkerStats> Stats { get; }

    WorkerContent(EntitySetup setup, WorkerStats[] stats)
    {
        Setup = setup;
        Stats = stats;
    }

    /// <summary>Reads and checks both records; a fault names the file and the fix.</summary>
    public static WorkerContent Load()
    {
        var (setup, stats) = LoadRecords(ContentPaths.Records);
        setup.entitiesPerLevel = WorkerTemplate.BuildAll(stats);
        return new WorkerContent(setup, stats);
    }

    /// <summary>Both records of <paramref name="recordsDir"/>, checked, without building anything from them.</summary>
    public static (EntitySetup setup, WorkerStats[] stats) LoadRecords(string recordsDir)
    {
        string setupPath = Path.Combine(recordsDir, SETUP_RECORD + ".json");
        string statsPath = Path.Combine(recordsDir, STATS_RECORD + ".json");
        var setup = ContentJson.Load<EntitySetup>(setupPath);
        var stats = ContentJson.Load<WorkerStats[]>(statsPath);
        Check(setup, stats, setupPath, statsPath);
        return (setup, stats);
    }

    /// <summary>
    /// The workers' part of a level scene: the entity manager with the setups and the puff, the move system,
    /// and the cannon below the play area. The level builder calls this once per level scene.
    /// </summary>
    public EntitiesManager BuildScenePart(LevelLayout layout)
    {
        var managers = SceneObject.Create("Entities");
        var manager = managers.AddComponent<EntitiesManager>();
        managers.AddComponent<EntitiesMoveSystem>();
        Install(manager);
        CannonBuilder.Build(null, layout.cannon, manager);
        return manager;
    }

    /// <summary>Gives a level's manager the worker setup and the spawn puff.</summary>
    public void Install(EntitiesManager manager)
    {
        manager.entitySetups = new[] { Setup };
        manager.SetSpawnFX(WorkerSpawnPuff.Build());
    }

    static void Check(EntitySetup setup, WorkerStats[] stats, string setupPath, string statsPath)
    {
        if (setup.maxLevel < 1)
            throw new ContentException($"{setupPath}: field 'maxLevel' is {setup.maxLevel}; it must be at least 1.");
        if (stats.Length < setup.maxLevel)
            throw new ContentException($"{statsPath}: holds {stats.Length} worker levels but {setupPath} has 'maxLevel' {setup.maxLevel}; add a stats entry per level or lower 'maxLevel'.");
        for (int i = 0; i < stats.Length; i++)
        {
            if (stats[i].entityLevel != i)
                throw new ContentException($"{statsPath}: entry {i} has 'entityLevel' {stats[i].entityLevel}; entries must be in level order with 'entityLevel' 0, 1, 2, ...");
            if (stats[i].pickupAmount < 1)
                throw new ContentException($"{statsPath}: entry {i} has 'pickupAmount' {stats[i].pickupAmount}; a worker must carry at least 1 piece.");
        }
        if (setup.upgradeEntityLevel < 0 || setup.upgradeEntityLevel >= setup.maxLevel)
            throw new ContentException($"{setupPath}: field 'upgradeEntityLevel' is {setup.upgradeEntityLevel}; it must be a level from 0 to {setup.maxLevel - 1}.");
    }
}
