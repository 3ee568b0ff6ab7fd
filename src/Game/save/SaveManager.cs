using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Input;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Level;

namespace MosaicCrew.Save;

/// <summary>
/// Keeps the level in progress (unlocked colours, completed tiles, workers by level) in the preferences
/// store: written when the game is paused and on F5, read at level start.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SAVE_NAME = "LEVEL_PROGRESS";

    protected override void Frame()
    {
        if (Runtime.Current.Input.GetKeyDown(Keys.F5)) SaveScene();
    }

    protected override void ApplicationPaused(bool paused)
    {
        if (paused) SaveScene();
    }

    public bool ContainSave() => Preferences.HasKey(SAVE_NAME);

    public void ClearSave() => Preferences.DeleteKey(SAVE_NAME);

    public void SaveScene()
    {
        Log.Info("SAVE");
        Preferences.SetString(SAVE_NAME, LevelProgressFormat.Write(Capture()));
    }

    /// <summary>
    /// Restores a fitting save exactly. One that does not fit this level is discarded whole before anything
    /// changes, and the level starts fresh with its starting worker.
    /// </summary>
    public void LoadScene()
    {
        Log.Info("LOAD");
        var text = Preferences.GetString(SAVE_NAME, "");
        if (string.IsNullOrEmpty(text)) return;
        if (!LevelProgressFormat.TryRead(text, new CurrentLevel(), out var progress, out var error))
        {
            Log.Warning($"The saved level progress does not fit level '{Owner.Scene?.Name}' ({error}); it is discarded and the level starts fresh.");
            ClearSave();
            EntitiesManager.instance?.InitializeEntities();
            return;
        }
        Apply(progress);
    }

    static LevelProgress Capture()
    {
        var progress = new LevelProgress();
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
            foreach (var (type, list) in entities.GetEntities())
            {
                var group = new LevelProgress.EntityGroup(type.ToString());
                foreach (var entity in list)
                {
                    int level = entity.entityStats!.entityLevel;
                    int at = group.levels.FindIndex(l => l.level == level);
                    if (at < 0) group.levels.Add((level, 1));
                    else group.levels[at] = (level, group.levels[at].count + 1);
                }
                progress.entities.Add(group);
            }
        }
        return progress;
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

        public int LevelCount(string typeName) =>
            entities == null ? 0 : entities.GetEntitySetup(Enum.Parse<EntityType>(typeName)).maxLevel;
    }
}
