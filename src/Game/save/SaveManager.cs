using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Save;

/// <summary>
/// Keeps the level in progress (unlocked colours, completed tiles, workers by level, and the purchase and
/// merge counts the prices follow) in the preferences store, read at level start. Once the level's
/// restore has finished, every write of the store's file first takes the level as it stands, beside the
/// money and upgrades, so the file always holds one moment of play; pause and F5 write it at once.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SAVE_NAME = "LEVEL_PROGRESS";
    /// <summary>Merges bought in the level (int): the merge panel's level and price.</summary>
    public const string SAVE_MERGES = "LEVEL_MERGES";
    /// <summary>Followed by an entity type's name (int): entities of that type bought in the level, the purchase panel's level and price.</summary>
    public const string SAVE_BOUGHT = "LEVEL_BOUGHT_";

    /// <summary>The level's restore (or its fresh start) has finished: only now may anything be written over the save.</summary>
    [RuntimeState] bool ready;
    [RuntimeState] Watch watched;
    /// <summary>The store whose writes this level follows.</summary>
    [RuntimeState] PreferencesStore? followed;
    readonly Action onStoreWriting;
    readonly Dictionary<int, int> levelScratch = new();

    /// <summary>What a change of play moves; compared before each write without building the save.</summary>
    struct Watch
    {
        public float money;
        public int tilesLeft, unlocked, registry, merges, gathering, speed;
    }

    protected override void Frame()
    {
        if (Runtime.Current.Input.GetKeyDown(Keys.F5)) SaveScene();
    }

    public SaveManager() => onStoreWriting = FollowPlay;

    protected override void Activated()
    {
        followed = Preferences.Current;
        followed.Writing += onStoreWriting;
    }

    protected override void Deactivated()
    {
        if (followed != null) followed.Writing -= onStoreWriting;
        followed = null;
    }

    // Just before the store writes its file: the level's part of the moment goes in beside the money and
    // upgrades already there. Once a second at most, and only when the play changed.
    void FollowPlay()
    {
        if (!FollowsPlay) return;
        var now = Observe();
        if (Same(now, watched)) return;
        watched = now;
        Write();
    }

    protected override void ApplicationPaused(bool paused)
    {
        if (paused) SaveScene();
    }

    public bool ContainSave() => Preferences.HasKey(SAVE_NAME);

    /// <summary>Deletes the level's progress and its counts; this level writes no more of it.</summary>
    public void ClearSave() => ClearLevelKeys();

    /// <summary>Every key that belongs to the level in progress (not money, upgrades or the level choice).</summary>
    public static void ClearLevelKeys()
    {
        Preferences.DeleteKey(SAVE_NAME);
        Preferences.DeleteKey(SAVE_MERGES);
        foreach (var type in Enum.GetValues<EntityType>()) Preferences.DeleteKey(SAVE_BOUGHT + type);
    }

    /// <summary>
    /// The level is lost: its attempt is over, so nothing of it may come back. The progress and counts go,
    /// and money and upgrades return to the level's start, so trying again, or a restart after the game was
    /// closed on the defeat screen, always begins the level afresh.
    /// </summary>
    public void DiscardLostLevel()
    {
        ClearLevelKeys();
        PlayerInventory.instance?.ResetUpgrades();
        PlayerWallet.instance?.ResetMoney();
    }

    /// <summary>The level start has restored the save (or started fresh): from now on the save follows the play.</summary>
    public void LevelReady()
    {
        ready = true;
        watched = Observe();
        Write();
    }

    public void SaveScene()
    {
        if (!CanWrite()) return;
        Log.Info("SAVE");
        watched = Observe();
        Write();
    }

    // Before the restore has finished the level holds less than its save; once the save is deleted (next
    // level, a lost level, a reset of everything) or another level is on its way in, this scene's play no
    // longer belongs in the store.
    bool CanWrite() => ready && Preferences.HasKey(SAVE_NAME) && Runtime.Current.Scenes.PendingLoad == null;

    /// <summary>Whether the store's writes now carry this level's play (its restore is done and its save still stands).</summary>
    public bool FollowsPlay => IsAlive && CanWrite();

    void Write()
    {
        Preferences.SetString(SAVE_NAME, LevelProgressFormat.Write(Capture()));
        var entities = EntitiesManager.instance;
        if (entities != null)
            foreach (var (type, amount) in entities.GetEntitiesAmount()) Preferences.SetInt(SAVE_BOUGHT + type, amount);
        Preferences.SetInt(SAVE_MERGES, EntitiesMergeSystem.instance?.CurrentMergeAmount() ?? 0);
    }

    static Watch Observe()
    {
        var merge = EntitiesMergeSystem.instance;
        return new Watch
        {
            money = PlayerWallet.instance?.GetMoney() ?? 0f,
            tilesLeft = LevelTilesManager.instance?.tilesAmount ?? 0,
            unlocked = LevelPuzzlesManager.instance?.UnlockedColorsAmount() ?? 0,
            registry = EntitiesManager.instance?.EntitiesVersion ?? 0,
            merges = merge?.CurrentMergeAmount() ?? 0,
            gathering = merge?.GatheringGroups.Count ?? 0,
            speed = PlayerInventory.instance?.moveSpeedUpgrade.UpgradePreset().GetLevel() ?? 0,
        };
    }

    static bool Same(in Watch a, in Watch b) =>
        a.money.Equals(b.money) && a.tilesLeft == b.tilesLeft && a.unlocked == b.unlocked && a.registry == b.registry
        && a.merges == b.merges && a.gathering == b.gathering && a.speed == b.speed;

    /// <summary>
    /// Restores a fitting save exactly. One that does not fit this level is discarded whole before anything
    /// changes, and the level starts fresh with its starting worker. A restore that brings back no worker
    /// at all also gets the starting worker, so the level can always be finished.
    /// </summary>
    public void LoadScene()
    {
        Log.Info("LOAD");
        var text = Preferences.GetString(SAVE_NAME, "");
        if (string.IsNullOrEmpty(text)) return;
        var level = new CurrentLevel();
        if (!LevelProgressFormat.TryRead(text, level, out var progress, out var error)
            || !TryReadCounts(progress, level, out error))
        {
            Log.Warning($"The saved level progress does not fit level '{Owner.Scene?.Name}' ({error}); it is discarded and the level starts fresh.");
            ClearLevelKeys();
            EntitiesManager.instance?.InitializeEntities();
            return;
        }
        Apply(progress);
        RestoreCounts(progress);
        var entities = EntitiesManager.instance!;
        int workers = 0;
        foreach (var list in entities.GetEntities().Values) workers += list.Count;
        if (workers == 0)
        {
            Log.Warning($"The saved level progress of '{Owner.Scene?.Name}' brought back no worker; the level's starting worker is added.");
            entities.InitializeEntities();
        }
    }

    /// <summary>The saved purchase and merge counts, when the save has them, must be ones real play could reach with its crew.</summary>
    static bool TryReadCounts(LevelProgress progress, CurrentLevel level, out string error)
    {
        error = "";
        foreach (var group in progress.entities)
        {
            var key = SAVE_BOUGHT + group.typeName;
            if (!Preferences.HasKey(key)) continue;
            int bought = Preferences.GetInt(key, -1);
            // Every worker was bought (or started) once, merges only lower the head count; a save from before
            // the count was kept counted each restored worker as one, so the crew's full weight is no bound.
            long crew = group.levels.Sum(l => (long)l.count);
            long cap = level.CrewLimit(group.typeName);
            if (bought < crew || bought > cap)
            {
                error = $"{key} {bought} does not match its crew (at least {crew}, at most {cap})";
                return false;
            }
        }
        if (Preferences.HasKey(SAVE_MERGES))
        {
            int merges = Preferences.GetInt(SAVE_MERGES, -1);
            if (merges < 0 || merges > LevelProgressFormat.MAX_COUNT)
            {
                error = $"{SAVE_MERGES} {merges} is out of range 0 to {LevelProgressFormat.MAX_COUNT}";
                return false;
            }
        }
        return true;
    }

    static void RestoreCounts(LevelProgress progress)
    {
        var entities = EntitiesManager.instance!;
        foreach (var group in progress.entities)
        {
            var key = SAVE_BOUGHT + group.typeName;
            if (Preferences.HasKey(key)) entities.SetAmount(Enum.Parse<EntityType>(group.typeName), Preferences.GetInt(key, 0));
        }
        if (Preferences.HasKey(SAVE_MERGES)) EntitiesMergeSystem.instance?.RestoreMergeAmount(Preferences.GetInt(SAVE_MERGES, 0));
    }

    // One capture kept for the writes, so its lists are not grown again for every write.
    readonly LevelProgress captured = new();

    LevelProgress Capture()
    {
        var progress = captured;
        progress.colors.Clear();
        progress.tiles.Clear();
        progress.entities.Clear();
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles != null) progress.colors.AddRange(puzzles.GetUnlockedColors());

        var grid = LevelTilesManager.instance?.GetGridTiles();
        if (grid != null)
        {
            for (int row = 0; row < grid.GetLength(1); row++)
                for (int column = 0; column < grid.GetLength(0); column++)
                    if (grid[column, row] is { isCompleted: true }) progress.tiles.Add((column, row));
        }

        var entities = EntitiesManager.instance;
        if (entities != null)
        {
            var gathering = EntitiesMergeSystem.instance?.GatheringGroups;
            foreach (var (type, list) in entities.GetEntities())
            {
                var group = new LevelProgress.EntityGroup(type.ToString());
                levelScratch.Clear();
                foreach (var entity in list) Count(group, entity.entityStats!.entityLevel);
                // A merge that is still gathering was paid for: its members come back as its result.
                if (gathering != null)
                    foreach (var merge in gathering)
                        if (merge.entityType == type) Count(group, merge.entityNextLevel);
                progress.entities.Add(group);
            }
        }
        return progress;
    }

    // Levels in the order they are first met, as the save lists them.
    void Count(LevelProgress.EntityGroup group, int level)
    {
        if (levelScratch.TryGetValue(level, out int at)) group.levels[at] = (level, group.levels[at].count + 1);
        else
        {
            levelScratch[level] = group.levels.Count;
            group.levels.Add((level, 1));
        }
    }

    static void Apply(LevelProgress progress)
    {
        var puzzles = LevelPuzzlesManager.instance!;
        foreach (var color in progress.colors)
            if (!puzzles.IsUnlocked(color)) puzzles.Unlock(color);

        var grid = LevelTilesManager.instance!.GetGridTiles();
        foreach (var (column, row) in progress.tiles)
        {
            var piece = grid[column, row]!.puzzleRequested!;
            if (!puzzles.IsUnlocked(piece.PixelColor())) puzzles.Unlock(piece.PixelColor());
            puzzles.RemoveLevelPuzzle(piece);
            piece.OnPlace(0f);
        }

        var entities = EntitiesManager.instance!;
        foreach (var group in progress.entities)
        {
            var type = Enum.Parse<EntityType>(group.typeName);
            foreach (var (level, count) in group.levels)
                for (int i = 0; i < count; i++)
                    entities.CreateEntity(type, level, false, true).OnStart();
        }
    }

    /// <summary>The level that is being loaded, as the save reader checks it.</summary>
    sealed class CurrentLevel : ILevelProgressTarget
    {
        readonly LevelTile?[,] grid = LevelTilesManager.instance?.GetGridTiles() ?? new LevelTile?[0, 0];
        readonly LevelPuzzlesManager? puzzles = LevelPuzzlesManager.instance;
        readonly EntitiesManager? entities = EntitiesManager.instance;

        public bool HasColor(Color color) =>
            puzzles != null && (puzzles.IsUnlocked(color) || (puzzles.lockedColors?.Contains(color) ?? false));

        public bool HasTile(int column, int row) =>
            column >= 0 && row >= 0 && column < grid.GetLength(0) && row < grid.GetLength(1)
            && grid[column, row] is { puzzleRequested: not null };

        public bool HasEntityType(string typeName) =>
            entities != null && Enum.TryParse<EntityType>(typeName, false, out var type)
            && Enum.IsDefined(type) && type.ToString() == typeName && entities.GetEntitySetups().Any(s => s.entityType == type);

        public int LevelCount(string typeName) => Setup(typeName).maxLevel;

        public int BoughtLevel(string typeName) => Setup(typeName).UpgradeEntityLevel();

        public long CrewLimit(string typeName)
        {
            var setup = Setup(typeName);
            return setup.limitedAmount ? setup.maxAmount : LevelProgressFormat.MAX_COUNT;
        }

        EntitySetup Setup(string typeName) => entities!.GetEntitySetup(Enum.Parse<EntityType>(typeName));
    }
}
