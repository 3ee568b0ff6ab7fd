/*
 * Lists the look book's pictures as data: each entry pairs a level and seed with a script that
 * drives the game through a MomentDriver. A typical script prepares the crew, money or settings,
 * plays until the wanted situation is reached, and ends with Show. Carrying and HasLevel are the
 * conditions scripts wait on, while HalfLaid and ColourVisionMoment are shared by the pictures of
 * the red-and-green level.
 */
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.UI;

namespace MosaicCrew.Tools.LookBook;

/// <summary>The fixed list of moments the look book shows, each at its own fixed seed.</summary>
public static class LookBookMoments
{
    public const string FIRST = "heart", OBSTACLES = "mushroom", LARGEST = "sailboat";

    /// <summary>The red-and-green level whose colours the colour-vision check made the most of.</summary>
    public const string RED_AND_GREEN = "strawberry";

    /// <summary>
    /// Building the list runs no script: the lambdas look up managers, panels and workers only when
    /// a moment is played, so the list can be read (for the command's help text, say) with no game
    /// running. SEEN_SEED has to remain a const, because a static field initialised further down
    /// would still be 0 while this initialiser runs.
    /// </summary>
    public static readonly LookBookMoment[] All =
    {
        new("level-start", FIRST, 1, d => d.Show(40)),
        new("carrying", FIRST, 2, d =>
        {
            d.AddWorkers(2);
            d.PlayUntil(() => Carrying(d) >= 2, 60 * 60);
            d.Show(20);
        }),
        new("close-up", FIRST, 12, d =>
        {
            // The closest zoom on a worker carrying its stack.
            d.AddWorkers(1);
            d.PlayUntil(() => Carrying(d) >= 2, 60 * 60);
            var camera = Cameras.CameraManager.instance!;
            Entity? carrier = null;
            foreach (var w in d.Workers)
                if (w.brain is WorkerBrain b && b.inventorySlots.Count >= 2) carrier = w;
            camera.newZoom = camera.zoomClamp.Y;
            // Without a match in the loop above, the first worker is used, so the crew must not be
            // empty here. With several matches the last one wins.
            var at = (carrier ?? d.Workers[0]).Transform.Position;
            camera.newPosition = new System.Numerics.Vector3(at.X, 0f, at.Z);
            // The transform gets the same point as newPosition, so the two already agree when Show
            // begins. Only x and z follow the worker; y is 0.
            camera.Transform.Position = camera.newPosition;
            d.Show(12);
        }),
        new("cannon-launch", FIRST, 3, d =>
        {
            d.Play(60);
            d.Entities.LaunchEntity(EntityType.Worker, 0);
            d.Show(16);
        }),
        new("unlock", FIRST, 4, d =>
        {
            d.Play(60);
            d.GiveMoney(100f);
            d.Find<ColorUpgradePanel>().OnUpgrade(false);
            d.Show(14);
        }),
        new("merge", FIRST, 5, d =>
        {
            d.AddWorkers(2);
            d.Play(60);
            d.Find<Entities.EntitiesMergeSystem>().Merge();
            // Merge only starts things off; the script then waits for a worker of level 1 to exist
            // before the picture's own frames are drawn.
            d.PlayUntil(() => HasLevel(d, 1), 20 * 60);
            d.Show(20);
        }),
        new("victory", FIRST, 6, d =>
        {
            d.Play(30);
            // Has to come before the pieces are placed: PlaceOpenPieces deals with open colours,
            // so a colour still locked would leave its part of the board bare.
            d.UnlockEverything();
            d.PlaceOpenPieces(3f);
            d.Play(4 * 60);
            d.Show(120);
        }),
        new("defeat", FIRST, 7, d =>
        {
            d.Play(2);
            // With the money gone and no colour unlocked, laying the open pieces leaves nothing to
            // place and no means to buy the next colour. The "guidance" moment differs in giving
            // money instead.
            d.TakeAllMoney();
            d.PlaceOpenPieces(0f);
            d.Play(7 * 60);
            d.Show(40);
        }),
        new("guidance", FIRST, 11, d =>
        {
            // Every open piece laid and money for the next colour: the crew waits on the player.
            d.Play(30);
            d.GiveMoney(20f);
            d.PlaceOpenPieces(0f);
            d.Show(50);
        }),
        new("settings", FIRST, 8, d =>
        {
            d.Play(30);
            // The button is found by its owner's name, so renaming that object means changing this
            // text too. If nothing matches, no click happens and the picture is taken regardless.
            foreach (var b in d.Runtime.FindAll<Button>())
                if (b.IsAlive && b.Owner.Name == "Settings Button") { b.Click(); break; }
            d.Show(30);
        }),
        new("colour-marks", FIRST, 12, d =>
        {
            Global.SettingsManager.instance!.ColourMarks = true;
            d.AddWorkers(2);
            d.PlayUntil(() => Carrying(d) >= 2, 60 * 60);
            d.Show(20);
        }),
        new("colour-marks-level", RED_AND_GREEN, SEEN_SEED, d =>
        {
            Global.SettingsManager.instance!.ColourMarks = true;
            HalfLaid(d);
        }),
        ColourVisionMoment(Authoring.ColourVisionKind.Protanopia),
        ColourVisionMoment(Authoring.ColourVisionKind.Deuteranopia),
        ColourVisionMoment(Authoring.ColourVisionKind.Tritanopia),
        new("text-150", FIRST, 17, d =>
        {
            Global.SettingsManager.instance!.TextSize = 150;
            d.Play(30);
            d.Show(10);
        }),
        new("text-150-settings", FIRST, 18, d =>
        {
            Global.SettingsManager.instance!.TextSize = 150;
            d.Play(30);
            // First throws when no drawer is alive, so this moment fails loudly instead of
            // producing a picture without the settings.
            var drawer = d.Runtime.FindAll<SettingsDrawer>().First(s => s.IsAlive);
            drawer.Toggle();
            drawer.ShowPage(1);
            d.Show(10);
        }),
        new("text-150-victory", FIRST, 20, d =>
        {
            Global.SettingsManager.instance!.TextSize = 150;
            d.Play(30);
            d.UnlockEverything();
            d.PlaceOpenPieces(3f);
            d.Play(4 * 60);
            d.Show(120);
        }),
        new("text-150-defeat", FIRST, 21, d =>
        {
            Global.SettingsManager.instance!.TextSize = 150;
            d.Play(2);
            d.TakeAllMoney();
            d.PlaceOpenPieces(0f);
            d.Play(7 * 60);
            d.Show(40);
        }),
        new("calm-unlock", FIRST, 19, d =>
        {
            // The same purchase as "unlock", with calm motion: the padlock fades where it stands.
            Global.SettingsManager.instance!.CalmMotion = true;
            d.Play(60);
            d.GiveMoney(100f);
            d.Find<ColorUpgradePanel>().OnUpgrade(false);
            d.Show(18);
        }),
        new("largest-level", LARGEST, 9, d =>
        {
            d.AddWorkers(30);
            d.AddWorkers(6, 1);
            d.Play(20 * 60);
            d.Show(30);
        }),
        new("obstacle-level", OBSTACLES, 10, d =>
        {
            d.AddWorkers(4);
            d.Play(25 * 60);
            d.Show(30);
        }),
    };

    /// <summary>Every colour open and a crew at work for a while: a board half laid, piles still out.</summary>
    static void HalfLaid(MomentDriver d)
    {
        d.Play(30);
        d.UnlockEverything();
        d.AddWorkers(8);
        // A fixed length of 1500 instead of a PlayUntil condition, so the moments sharing this
        // script and SEEN_SEED stop at the same point.
        d.Play(25 * 60);
        d.Show(10);
    }

    /// <summary>One seed for the red-and-green level's pictures, so each kind of vision sees the same moment (and the marks picture too).</summary>
    const int SEEN_SEED = 14;

    /// <summary>The red-and-green level half laid, as a player with the given kind of colour vision sees it.</summary>
    static LookBookMoment ColourVisionMoment(Authoring.ColourVisionKind kind) =>
        new("seen-with-" + kind.ToString().ToLowerInvariant(), RED_AND_GREEN, SEEN_SEED, HalfLaid, c => Authoring.ColourVision.Simulate(c, kind));

    /// <summary>
    /// The largest number of filled slots held by any one worker, not the crew's total: workers
    /// with 1 and 1 give 1, workers with 1 and 3 give 3. Empty slots and entities without a
    /// WorkerBrain do not count, and with no workers the result is 0.
    /// </summary>
    static int Carrying(MomentDriver d)
    {
        int best = 0;
        foreach (var w in d.Workers)
            if (w.brain is WorkerBrain b)
            {
                int n = 0;
                foreach (var s in b.inventorySlots) if (s.currentPuzzle != null) n++;
                best = Math.Max(best, n);
            }
        return best;
    }

    /// <summary>
    /// Looks for exactly this level, so a worker of level 2 does not satisfy a wait for 1. A worker
    /// without stats compares as null and never matches.
    /// </summary>
    static bool HasLevel(MomentDriver d, int level)
    {
        foreach (var w in d.Workers) if (w.entityStats?.entityLevel == level) return true;
        return false;
    }
}
