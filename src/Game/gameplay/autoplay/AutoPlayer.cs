/*
 * Plays a level from boot to teardown inside one call and gathers what happened in an
 * AutoPlayResult. Play checks the level, boots a new runtime and waits for the game to start;
 * PlayLevel then alternates one decision of the strategy with one frame until an outcome is
 * reached. The game's managers are reached through static instances, and the random seed and the
 * physics setting are global too, so runs must follow one another, not overlap. Captured warnings
 * and errors become problems of the result, which stop it from passing.
 */
using System.Diagnostics;
using System.Globalization;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Level;

namespace MosaicCrew.Gameplay;

/// <summary>
/// Plays one shipped level headless through the real game (global object, level scene, managers,
/// workers) with a fixed seed, buying through <see cref="AutoPlayPurchases"/> as <see cref="AutoPlayStrategy"/>
/// decides, until the level is won, lost or the time limit passes.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>
    /// Game seconds per frame: three physics steps. Coarser frames (up to the clock's clamp of 0.1 s) play
    /// measurably differently: longer pauses, and now and then walkers that never arrive.
    /// </summary>
    public const float DEFAULT_FRAME_TIME = 0.05f;
    public const int DEFAULT_SEED = 1;
    /// <summary>Game seconds after which a level counts as not won.</summary>
    public const float DEFAULT_TIME_LIMIT = 900f;
    /// <summary>Game seconds played on after the win, so the end steps and the victory screen run too.</summary>
    const float AFTER_WIN = 4f;

    public float frameTime = DEFAULT_FRAME_TIME;
    public int seed = DEFAULT_SEED;
    public float timeLimit = DEFAULT_TIME_LIMIT;
    /// <summary>
    /// Null makes the level check use ContentPaths.DefaultRoot; the null itself is handed on to
    /// GameAuthoring.Boot.
    /// </summary>
    public string? contentDir;
    /// <summary>When set, one line per purchase: game time, what, price, balance after.</summary>
    public TextWriter? trace;

    /// <summary>
    /// A refused level, invalid data or a failed start comes back as a result with a problem, not
    /// as an exception. Other exceptions pass to the caller after the clean-up.
    /// </summary>
    public AutoPlayResult Play(string level)
    {
        var clock = Stopwatch.StartNew();
        var result = new AutoPlayResult { level = level };
        // Capturing starts before the runtime exists, so messages logged during boot count as
        // well.
        using var log = new LogCapture();
        // The setting is global to the process, so the old value is kept here and put back in the
        // finally block.
        bool deterministic = PhysicsSettings.Deterministic;
        // A fixed seed replays exactly only with the repeatable contact solver.
        PhysicsSettings.Deterministic = true;
        // Seeding precedes the boot, so random draws made while the level is built come from the
        // seed as well.
        Rng.Seed(seed);
        var runtime = new Runtime();
        try
        {
            // The game leaves a refused level out and plays another one: say why instead of timing the wrong board.
            if (RefusedBecause(contentDir ?? ContentPaths.DefaultRoot, level) is { } refusal)
            {
                result.refused = true;
                result.problems.Add(refusal);
                return result;
            }
            try { GameAuthoring.Boot(runtime, contentDir, level); }
            catch (InvalidDataException e)
            {
                result.problems.Add(e.Message);
                return result;
            }
            runtime.Boot();
            var host = new HeadlessHost(runtime, frameTime);
            // The game gets up to one game second to start. Describe and PlayLevel use the manager
            // instances without null checks, so they must come after this wait.
            if (!host.RunUntil(() => GameplayManager.instance is { gameStarted: true }, 1f))
            {
                result.problems.Add($"{level}: the level did not start.");
                return result;
            }
            // This must run before play: the tile count falls as pieces are placed, and the time
            // allowed for the level depends on the count stored here.
            Describe(result);
            PlayLevel(host, result);
            // The outcome and its time are already fixed, but a warning logged during these
            // seconds still becomes a problem.
            host.Run(AFTER_WIN);
        }
        finally
        {
            // The early returns pass through here too. The result is an object, so problems added
            // now reach the caller even after a return statement has run. Copying precedes
            // TearDown, so messages logged by the teardown are left out.
            foreach (var (lvl, message) in log.Lines)
                if (lvl != LogLevel.Info) result.problems.Add($"{lvl}: {message}");
            TearDown(runtime);
            PhysicsSettings.Deterministic = deterministic;
            result.realSeconds = clock.Elapsed.TotalSeconds;
        }
        return result;
    }

    /// <summary>
    /// Returns null for a level that may be played. Content that fails to load counts as refused,
    /// and of several faults the first is reported.
    /// </summary>
    static string? RefusedBecause(string root, string level)
    {
        try
        {
            var faults = LevelValidator.CheckLevel(LevelContent.Load(root, level));
            return faults.Count == 0 ? null : $"Level '{level}' is refused and was not played: {faults[0]}";
        }
        catch (ContentException e) { return $"Level '{level}' is refused and was not played: {e.Message}"; }
    }

    static void Describe(AutoPlayResult result)
    {
        var preset = LevelManager.instance!.preset!;
        result.scene = preset.sceneName;
        result.width = preset.width;
        result.height = preset.height;
        result.colors = preset.puzzleSettings.Count;
        result.tiles = LevelTilesManager.instance!.tilesAmount;
        result.startUnlocked = LevelPuzzlesManager.instance!.UnlockedColorsAmount();
    }

    void PlayLevel(HeadlessHost host, AutoPlayResult result)
    {
        var strategy = new AutoPlayStrategy();
        // The strategy measures distances from where the pieces lie, so this happens before the
        // first frame of the loop.
        strategy.Prepare();
        result.tripDistance = strategy.TripDistance;
        trace?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} tiles, {2} colours ({3} open), mean trip {4:0.0}, mean hop {5:0.0}", result.level, result.tiles, result.colors, result.startUnlocked, result.tripDistance, strategy.HopDistance));
        var gameplay = GameplayManager.instance!;
        var tiles = LevelTilesManager.instance!;
        double start = host.Runtime.Clock.TimeExact;
        double lastPlaced = start;
        int tilesLeft = tiles.tilesAmount;
        double nextSnapshot = start;
        double nextMoney = start;
        var wallet = Player.PlayerWallet.instance!;
        while (true)
        {
            double now = host.Runtime.Clock.TimeExact;
            // The first pass has now equal to start and records the opening balance. The inner
            // loop catches up when a frame spans several sample periods, which keeps the index in
            // the list equal to the elapsed seconds.
            while (now >= nextMoney)
            {
                result.money.Add(wallet.GetMoney());
                nextMoney += AutoPlayResult.MONEY_SAMPLE_PERIOD;
            }
            // A changed tile count marks a placement. With placements at 12.0 s and 19.5 s the
            // pause is 7.5 s; the first pause counts from the level start. This comes before the
            // win test so that the stretch up to the last tile is included.
            if (tiles.tilesAmount != tilesLeft)
            {
                tilesLeft = tiles.tilesAmount;
                result.longestPause = Math.Max(result.longestPause, (float)(now - lastPlaced));
                lastPlaced = now;
            }
            if (tilesLeft <= 0)
            {
                result.won = !gameplay.gameDefeat;
                result.seconds = (float)(now - start);
                return;
            }
            if (gameplay.gameDefeat)
            {
                result.defeat = true;
                result.seconds = (float)(now - start);
                return;
            }
            // The limit leaves at least 120 s beyond the slowest win that passes, so a slow win
            // can still be timed. By default a small board gets max(900, 480 + 120) = 900 s, and
            // one of 1000 tiles gets max(900, 1800 + 120) = 1920 s.
            float limit = Math.Max(timeLimit, result.MaxSeconds + 120f);
            if (now - start >= limit)
            {
                result.seconds = (float)(now - start);
                result.problems.Add($"{result.level}: not won within {limit:0} s of game time ({tilesLeft} tiles left).");
                DiagnoseStall(result);
                return;
            }
            if (trace != null && now >= nextSnapshot)
            {
                nextSnapshot += SNAPSHOT_PERIOD;
                trace.WriteLine(Snapshot(now - start, tilesLeft));
            }
            var purchase = strategy.Choose();
            // The price is read before buying, so the record shows what the choice was based on
            // even if the purchase changes the next price.
            float price = AutoPlayPurchases.Price(purchase);
            // A purchase that does not go through is not counted, and the strategy is asked again
            // next frame. At most one purchase is made per frame.
            if (purchase != AutoPlayPurchase.None && AutoPlayPurchases.Buy(purchase))
            {
                trace?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,7:0.0} s  {1,-6} {2,8:0.##}  balance {3:0.##}, {4} tiles left",
                    now - start, purchase, price, Player.PlayerWallet.instance!.GetMoney(), tilesLeft));
                result.Count(purchase, (float)(now - start), price);
                if (result.firstPurchase < 0f) result.firstPurchase = (float)(now - start);
            }
            // Game time advances here, at the end of the pass, so the checks and the purchase
            // above share one value of now.
            host.Step();
        }
    }

    /// <summary>Why nobody works although pieces lie free: the pieces no worker can walk to, with where they lie.</summary>
    static void DiagnoseStall(AutoPlayResult result)
    {
        var puzzles = LevelPuzzlesManager.instance!;
        var workers = Entities.EntitiesManager.instance!.GetEntities(Entities.EntityType.Worker);
        // The first worker with an enabled agent stands for the rest in the reachability test
        // below.
        var walker = workers.FirstOrDefault(w => w.navMeshAgent is { Enabled: true });
        foreach (var worker in workers)
        {
            var agent = worker.navMeshAgent;
            if (agent == null || worker.brain!.CurrentState() != Entities.EntityStateNames.MOVE) continue;
            var at = worker.Transform.Position;
            // Without move data the worker's own position is used, so the message shows the same
            // point twice.
            var to = worker.brain.moveData?.position ?? at;
            result.problems.Add(string.Format(CultureInfo.InvariantCulture,
                "{0}: a worker walking from ({1:0.00}, {2:0.00}) to ({3:0.00}, {4:0.00}) does not arrive: {5} left, path {6}, speed {7:0.00} of {8:0.0}.",
                result.level, at.X, at.Z, to.X, to.Z, agent.remainingDistance, agent.pathStatus, agent.velocity.Length(), agent.speed));
        }
        if (walker == null || puzzles.LevelPuzzleLeft() == 0) return;
        int unreachable = 0;
        string? example = null;
        foreach (var piece in puzzles.availablePuzzles)
        {
            if (walker.CheckNavMesh(piece.Transform.Position)) continue;
            unreachable++;
            var p = piece.Transform.Position;
            var path = new Engine.Navigation.NavPath();
            var surface = walker.Owner.Scene!.GetSystem<Engine.Navigation.NavSurface>();
            var status = surface.CalculatePath(walker.Transform.Position, p, path);
            // Only the first unreachable piece is described; later ones just raise the count.
            example ??= string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00}) [{3}, walkable {4}, from ({5:0.0}, {6:0.0})]", p.X, p.Y, p.Z, status, surface.IsWalkable(p), walker.Transform.Position.X, walker.Transform.Position.Z);
        }
        if (unreachable > 0)
            result.problems.Add($"{result.level}: {unreachable} of {puzzles.LevelPuzzleLeft()} free pieces cannot be walked to, for example the one at {example}.");
    }

    const float SNAPSHOT_PERIOD = 10f;

    /// <summary>A trace line of the state of play: free pieces, the workers by level and what they are doing.</summary>
    static string Snapshot(double seconds, int tilesLeft)
    {
        // Sorted keys keep the order steady from line to line: workers of levels 1, 0 and 0 print
        // as "L0:2 L1:1".
        var levels = new SortedDictionary<int, int>();
        var states = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (Entities.EntitiesManager.instance!.GetEntities().TryGetValue(Entities.EntityType.Worker, out var workers))
            foreach (var worker in workers)
            {
                int level = worker.entityStats!.entityLevel;
                levels[level] = levels.GetValueOrDefault(level) + 1;
                var state = worker.brain!.CurrentState();
                states[state] = states.GetValueOrDefault(state) + 1;
            }
        return string.Format(CultureInfo.InvariantCulture, "{0,7:0.0} s  -- {1} tiles left, {2} pieces free; workers by level {3}; {4}",
            seconds, tilesLeft, LevelPuzzlesManager.instance!.LevelPuzzleLeft(),
            string.Join(" ", levels.Select(p => $"L{p.Key}:{p.Value}")), string.Join(", ", states.Select(p => $"{p.Key} {p.Value}")));
    }

    /// <summary>Destroys everything the level built, so its listeners leave the game's shared events.</summary>
    static void TearDown(Runtime runtime)
    {
        // The roots are copied first because destroying one may change the list being walked.
        foreach (var scene in runtime.Scenes.Loaded)
            foreach (var root in scene.Roots.ToArray()) root.Destroy();
        foreach (var root in runtime.Scenes.PersistentScene.Roots.ToArray()) root.Destroy();
        // A step of zero seconds lets the runtime act on the destruction without advancing game
        // time.
        runtime.Step(0f);
    }
}
