using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tools.Probes;

/// <summary>The kinds of moment a save is taken in, so a run can tell which it has covered.</summary>
public enum SaveMoment { Plain, Merge, Cannon, Jump, Push }

/// <summary>
/// Quits and restarts the game at a moment of play and checks that the restart brings back what the
/// player saw (<see cref="PlaySnapshot"/>) and a level that can still be won.
/// </summary>
public static class SaveRoundTrips
{
    /// <summary>What is going on right now that a save taken now must survive; the most special first.</summary>
    public static SaveMoment Moment()
    {
        var merges = EntitiesMergeSystem.instance;
        if (merges != null && merges.GatheringGroups.Count > 0) return SaveMoment.Merge;
        var entities = EntitiesManager.instance;
        if (entities == null) return SaveMoment.Plain;
        bool jump = false, push = false;
        foreach (var list in entities.GetEntities().Values)
            foreach (var e in list)
            {
                var brain = e.brain;
                if (brain == null) continue;
                if (brain.brainLocker.Contains(EntityStateNames.CANNON_TAG)) return SaveMoment.Cannon;
                var state = brain.CurrentState();
                if (state == EntityStateNames.PUSH_OBSTACLES) push = true;
                else if (state == EntityStateNames.PICKUP || state == EntityStateNames.BUILD) jump = true;
            }
        return push ? SaveMoment.Push : jump ? SaveMoment.Jump : SaveMoment.Plain;
    }

    /// <summary>
    /// Whether the level can still be won from here: done, or a worker and something to work on (a free
    /// or held piece, or the money for the next colour).
    /// </summary>
    public static bool Winnable(out string why)
    {
        why = "";
        var tiles = LevelTilesManager.instance;
        var puzzles = LevelPuzzlesManager.instance;
        var entities = EntitiesManager.instance;
        if (tiles == null || puzzles == null || entities == null) { why = "no level"; return false; }
        if (tiles.tilesAmount <= 0) return true;
        int workers = 0, holding = 0;
        foreach (var list in entities.GetEntities().Values)
            foreach (var e in list)
            {
                workers++;
                if (e.brain is WorkerBrain b && b.HoldItem()) holding++;
            }
        var merges = EntitiesMergeSystem.instance;
        if (merges != null) workers += merges.GatheringGroups.Count;
        if (workers == 0) { why = "no worker"; return false; }
        if (puzzles.LevelPuzzleLeft() > 0 || holding > 0) return true;
        if (puzzles.LockedColorsAmount() > 0 && (PlayerWallet.instance?.GetMoney() ?? 0f) >= puzzles.GetUnlockColorCost()) return true;
        if (merges != null && merges.GatheringGroups.Count > 0) return true; // its members' pieces come back with the merge
        why = $"{tiles.tilesAmount} tiles left, no free or held piece, {puzzles.LockedColorsAmount()} colours locked, ${PlayerWallet.instance?.GetMoney()} for a colour at ${puzzles.GetUnlockColorCost()}";
        return false;
    }

    /// <summary>
    /// Saves as the game would at this moment (<paramref name="byPause"/>: the window lost focus and closed;
    /// otherwise the store's own write, after which the process dies), restarts from the file and compares.
    /// Returns the differences, empty when the restart is what was left.
    /// </summary>
    public static List<string> QuitAndRestart(ProbeGame game, bool byPause)
    {
        var problems = new List<string>();
        var before = PlaySnapshot.Take();
        bool winnable = Winnable(out _);
        if (byPause) game.QuitAndRestart();
        else
        {
            game.Store.Save();
            game.Restart();
        }
        if (!game.RunUntilLevelStarted())
        {
            problems.Add($"after a restart the level {before.level} did not start");
            return problems;
        }
        var after = PlaySnapshot.Take();
        foreach (var d in before.Differences(after)) problems.Add("restored " + d);
        if (winnable && !Winnable(out var why)) problems.Add($"the restored level can no longer be won: {why}");
        return problems;
    }

    /// <summary>Whether a save now would be a moment of play worth comparing (the level runs).</summary>
    public static bool InPlay() => GameplayManager.instance is { gameStarted: true } && !Runtime.Current.QuitRequested;
}
