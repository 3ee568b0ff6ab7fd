/*
 * Reads the game's managers once per frame and records each broken rule as a line of text instead
 * of throwing. Check first gathers the workers into a shared list, which the piece, idle and
 * defeat checks then read, so that step has to stay first. Start times kept between frames turn
 * what one frame shows into a duration. Attach has to be called for the defeat check to know the
 * announced money, and Detach ends that. Forget belongs after a restart: it drops the timers and
 * the defeat state, while failures and counts run on.
 */
using System.Globalization;
using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tools.Probes;

/// <summary>
/// The rules that hold in every frame of play, checked from outside the game: every piece is in exactly
/// one place (free, held by a worker, or on its tile); money is a real amount, never below 0; no worker
/// stands idle for long while a piece it can reach lies free; no merge gathers past its time-out; a defeat
/// is declared only when its conditions hold. Call <see cref="Check"/> after every frame.
/// </summary>
public sealed class RuleChecker
{
    /// <summary>Game seconds a free worker may go without work while it could reach a free piece.</summary>
    public const float IDLE_LIMIT = 4f;
    /// <summary>Game seconds past the gathering time-out a merge may still be gathering (frame granularity).</summary>
    const float MERGE_SLACK = 0.5f;
    /// <summary>Failures kept in full; the rest are only counted.</summary>
    const int KEEP = 50;

    public readonly List<string> failures = new();
    public long FailureCount { get; private set; }
    public long FramesChecked { get; private set; }

    /// <summary>
    /// Game time at which a worker was first seen waiting, moved forward when a look finds no piece
    /// within its reach.
    /// </summary>
    readonly Dictionary<Entity, double> idleSince = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Workers whose present wait has already been reported, so one long wait gives one failure and
    /// not one per frame.
    /// </summary>
    readonly HashSet<Entity> reported = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Game time at which a merge was first seen gathering; positive infinity marks one already
    /// reported.
    /// </summary>
    readonly Dictionary<MergeData, double> gatheringSince = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<LevelPuzzle> free = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<LevelPuzzle> held = new(ReferenceEqualityComparer.Instance);
    readonly List<Entity> workers = new();
    /// <summary>
    /// Keys to remove are collected here and removed after the loop, so the dictionary does not
    /// change while it is walked.
    /// </summary>
    readonly List<Entity> drop = new();
    readonly List<MergeData> dropMerges = new();
    GameplayManager? watchedGameplay;
    bool sawDefeat;
    /// <summary>
    /// NaN means no balance has been announced yet, and the defeat check then leaves out its money
    /// rule.
    /// </summary>
    float announcedMoney = float.NaN;
    /// <summary>
    /// Kept in a field so that Detach removes the same delegate instance that Attach added.
    /// </summary>
    readonly Action<float> onMoney;
    bool listening;

    public RuleChecker() => onMoney = m => announcedMoney = m;

    /// <summary>Listens to the money the game announces, which the defeat check decides on.</summary>
    public void Attach()
    {
        if (listening) return;
        PlayerWallet.OnMoneyModify.Add(onMoney);
        listening = true;
    }

    public void Detach()
    {
        if (!listening) return;
        PlayerWallet.OnMoneyModify.Remove(onMoney);
        listening = false;
    }

    /// <summary>A new start of the game: whatever was tracked belonged to the old one.</summary>
    public void Forget()
    {
        idleSince.Clear();
        reported.Clear();
        gatheringSince.Clear();
        // With null here the next Check takes the running gameplay manager as new and reads its
        // defeat flag afresh.
        watchedGameplay = null;
        sawDefeat = false;
        announcedMoney = float.NaN;
    }

    void Fail(string what)
    {
        FailureCount++;
        if (failures.Count < KEEP)
            failures.Add(string.Format(CultureInfo.InvariantCulture, "frame {0}, {1}: {2}",
                GameTime.frameCount, ScenesManager.instance?.currentScene?.sceneName ?? "?", what));
    }

    public void Check()
    {
        FramesChecked++;
        var gameplay = GameplayManager.instance;
        var puzzles = LevelPuzzlesManager.instance;
        var entities = EntitiesManager.instance;
        var wallet = PlayerWallet.instance;
        // A different manager means other workers and merges, so the old timers no longer apply. A
        // defeat already standing when the manager is first seen counts as seen and is not
        // checked. The announced money is kept, unlike in Forget.
        if (gameplay != watchedGameplay)
        {
            watchedGameplay = gameplay;
            sawDefeat = gameplay?.gameDefeat ?? false;
            idleSince.Clear();
            reported.Clear();
            gatheringSince.Clear();
        }
        if (wallet != null)
        {
            float money = wallet.GetMoney();
            // The finite test is needed beside the comparison, because NaN < 0 is false and NaN
            // would pass as a valid amount.
            if (!float.IsFinite(money) || money < 0f) Fail($"money is {money}");
        }
        // Money is checked even without a level; the rules below need all of these managers and
        // the piece groups.
        if (gameplay == null || puzzles == null || entities == null || puzzles.puzzlesByStatus == null) return;

        CollectWorkers(entities);
        CheckPieces(puzzles);
        CheckMerges(gameplay);
        if (gameplay.gameStarted) CheckIdle(puzzles);
        // Only the first frame of a defeat is checked, since the flag stays readable on later
        // frames and would repeat the same failures.
        if (gameplay.gameDefeat && !sawDefeat)
        {
            sawDefeat = true;
            CheckDefeat(puzzles);
        }
    }

    void CollectWorkers(EntitiesManager entities)
    {
        workers.Clear();
        foreach (var list in entities.GetEntities().Values) workers.AddRange(list);
        var merges = EntitiesMergeSystem.instance;
        if (merges == null) return;
        // Members of a gathering merge still count as workers, so the pieces they carry stay in
        // the sum. This relies on the lists above not holding them too: a worker added twice would
        // have its pieces reported as held twice.
        foreach (var merge in merges.GatheringGroups)
            foreach (var member in merge.entities)
                if (member.IsAlive) workers.Add(member);
    }

    // supply + reserved + carried + placed = every piece of an open colour
    void CheckPieces(LevelPuzzlesManager puzzles)
    {
        free.Clear();
        held.Clear();
        foreach (var piece in puzzles.availablePuzzles)
        {
            // Skipped before its name or tile is read, and left out of the free set.
            if (!Component.Exists(piece)) { Fail("a destroyed piece is in the supply"); continue; }
            if (!free.Add(piece)) Fail($"piece {piece.Name} is in the supply twice");
            if (piece.levelTile is { isCompleted: true } t && t.puzzleRequested == piece) Fail($"placed piece {piece.Name} is in the supply");
        }
        foreach (var worker in workers)
        {
            if (worker.brain is not WorkerBrain brain) continue;
            foreach (var slot in brain.inventorySlots)
            {
                var piece = slot.selectedPuzzle;
                if (!Component.Exists(piece)) continue;
                if (!held.Add(piece)) Fail($"piece {piece.Name} is held twice");
                if (free.Contains(piece)) Fail($"piece {piece.Name} is both free and held");
            }
        }
        int total = 0, placed = 0;
        foreach (var color in puzzles.GetUnlockedColors())
        {
            // An open colour without a group adds nothing to the total.
            if (!puzzles.puzzlesByStatus!.TryGetValue(color, out var group)) continue;
            foreach (var piece in group.currentPuzzles)
            {
                total++;
                // A piece still in a worker's slot when its tile is completed counts as held only,
                // so it is not added twice.
                if (piece.levelTile is { isCompleted: true } tile && tile.puzzleRequested == piece && !held.Contains(piece)) placed++;
            }
        }
        // With 10 pieces in the open colours, 6 free, 3 held and 1 placed add up; if a worker
        // vanished with its piece, 6 + 2 + 1 = 9 would fail. A piece of a colour not yet open that
        // is free or held breaks the sum from the other side.
        if (free.Count + held.Count + placed != total)
            Fail($"pieces do not add up: {free.Count} free + {held.Count} held + {placed} placed != {total} of the open colours");
    }

    void CheckMerges(GameplayManager gameplay)
    {
        var merges = EntitiesMergeSystem.instance;
        double now = Runtime.Current.Clock.TimeExact;
        dropMerges.Clear();
        // Merges that finished or were called off lose their timer.
        foreach (var (merge, since) in gatheringSince)
            if (merges == null || !merges.GatheringGroups.Contains(merge)) dropMerges.Add(merge);
        foreach (var m in dropMerges) gatheringSince.Remove(m);
        if (merges == null) return;
        foreach (var merge in merges.GatheringGroups)
        {
            // The first sighting only starts the timer, so the measured time can fall short of the
            // true one by up to a frame.
            if (!gatheringSince.TryGetValue(merge, out var since)) { gatheringSince[merge] = now; continue; }
            if (now - since > EntityMergeState.GATHER_TIMEOUT + MERGE_SLACK && gameplay.gameStarted)
            {
                Fail(string.Format(CultureInfo.InvariantCulture, "a merge of level {0} has gathered for {1:0.0} s", merge.entityLevel, now - since));
                // Now minus infinity is minus infinity, which never exceeds the limit; the entry
                // goes when the merge leaves the gathering groups.
                gatheringSince[merge] = double.PositiveInfinity; // once per merge
            }
        }
    }

    void CheckIdle(LevelPuzzlesManager puzzles)
    {
        double now = Runtime.Current.Clock.TimeExact;
        drop.Clear();
        foreach (var e in idleSince.Keys) if (!e.IsAlive) drop.Add(e);
        foreach (var e in drop) { idleSince.Remove(e); reported.Remove(e); }
        foreach (var worker in workers)
        {
            var brain = worker.brain;
            if (brain == null) continue;
            var state = brain.CurrentState();
            // Another state, a locked brain or a brain that is not a WorkerBrain ends the wait,
            // and the next one starts from zero.
            bool waiting = (state == EntityStateNames.IDLE || state == EntityStateNames.FIND_PUZZLE)
                && !brain.brainLocker.IsLocked() && brain is WorkerBrain wb && !wb.HasInventorySlots();
            // An empty supply also ends the wait, so time with nothing to fetch is not held
            // against the worker.
            if (!waiting || puzzles.LevelPuzzleLeft() == 0) { idleSince.Remove(worker); reported.Remove(worker); continue; }
            if (!idleSince.TryGetValue(worker, out var since)) { idleSince[worker] = now; continue; }
            if (now - since <= IDLE_LIMIT || reported.Contains(worker)) continue;
            var reachable = FirstReachable(worker, puzzles);
            // Reach is tested only once the limit has passed, and a failed look restarts the
            // clock. A worker waiting from second 10 is looked at just after 14; with nothing in
            // reach, the next look comes just after 18.
            if (reachable == null) { idleSince[worker] = now; continue; }
            reported.Add(worker);
            var p = reachable.Transform.Position;
            Fail(string.Format(CultureInfo.InvariantCulture, "a level {0} worker at ({1:0.0}, {2:0.0}) has waited {3:0.0} s in \"{4}\" while the piece at ({5:0.0}, {6:0.0}) lies free within reach",
                worker.entityStats!.entityLevel, worker.Transform.Position.X, worker.Transform.Position.Z, now - since, state, p.X, p.Z));
        }
    }

    /// <summary>
    /// Returns the first match in supply order, not the nearest; one reachable piece is enough to
    /// prove the worker could have worked.
    /// </summary>
    static LevelPuzzle? FirstReachable(Entity worker, LevelPuzzlesManager puzzles)
    {
        foreach (var piece in puzzles.availablePuzzles)
            if (Component.Exists(piece) && worker.CheckNavMesh(piece.Transform.Position, Entity.REACH_BEYOND_PATH)) return piece;
        return null;
    }

    /// <summary>
    /// Each condition is tested by itself, so one wrong defeat can add several failures. A balance
    /// equal to the colour's cost counts as enough.
    /// </summary>
    void CheckDefeat(LevelPuzzlesManager puzzles)
    {
        if (puzzles.LevelPuzzleLeft() > 0) Fail($"defeat declared with {puzzles.LevelPuzzleLeft()} free pieces");
        if (puzzles.LockedColorsAmount() < 1) Fail("defeat declared with no colour locked");
        // The lost attempt's money is gone by now; the defeat was decided on the last balance announced.
        if (float.IsFinite(announcedMoney) && announcedMoney >= puzzles.GetUnlockColorCost())
            Fail(string.Format(CultureInfo.InvariantCulture, "defeat declared with ${0}, enough for the next colour at ${1}", announcedMoney, puzzles.GetUnlockColorCost()));
        int holding = 0;
        foreach (var worker in workers)
            if (worker.brain is WorkerBrain brain && brain.HoldItem()) holding++;
        if (holding > 0) Fail($"defeat declared while {holding} workers hold pieces");
    }
}
