using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Level;

/// <summary>
/// The level's supply of pieces and the keeper of locked and unlocked colours: workers find and claim
/// pieces here, tiles get their own piece, and the colour panel buys the next colour.
/// </summary>
public sealed class LevelPuzzlesManager : Singleton<LevelPuzzlesManager>
{
    public LevelManager? levelManager;
    public bool unlockRandom;

    /// <summary>Edit-time level construction templates; not read while the game runs.</summary>
    public SceneObject? lockTemplate;
    public LevelPuzzleParent? puzzleParentTemplate;

    public List<LevelPuzzleParent> currentPuzzleParents = new();

    [RuntimeState] public List<LevelPuzzle> availablePuzzles = new();
    [RuntimeState] public List<LevelPuzzle> unavailablePuzzles = new();
    [RuntimeState] public Dictionary<Color, LevelPuzzleParent>? puzzlesByStatus;
    [RuntimeState] public List<Color>? lockedColors;
    [RuntimeState] public List<Color>? unlockedColors;
    [RuntimeState] int supplyVersion;
    [RuntimeState] SupplyIndex? index;

    /// <summary>Changes whenever a piece joins or leaves the free supply.</summary>
    public int SupplyVersion => supplyVersion;

    public void OnGameStarted()
    {
        puzzlesByStatus = new Dictionary<Color, LevelPuzzleParent>();
        availablePuzzles = new List<LevelPuzzle>();
        unavailablePuzzles = new List<LevelPuzzle>();
        lockedColors = new List<Color>();
        unlockedColors = new List<Color>();
        index = BuildIndex();
        LoadPuzzles();
        supplyVersion++;
        // Sized for every piece up front: pieces move between the two lists all level long.
        int pieces = 0;
        foreach (var group in currentPuzzleParents) pieces += group.currentPuzzles.Count;
        availablePuzzles.EnsureCapacity(pieces);
        unavailablePuzzles.EnsureCapacity(pieces);
        if (unlockRandom) UnlockRandomColor(false);
    }

    void LoadPuzzles()
    {
        var settings = levelManager!.preset!.puzzleSettings;
        foreach (var group in currentPuzzleParents)
        {
            var key = settings[group.presetID].pixelColor;
            if (group.isLocked)
            {
                lockedColors!.Add(key);
                group.Lock();
            }
            else
            {
                unlockedColors!.Add(key);
                AddAvailable(group.currentPuzzles);
                group.Unlock();
            }
            puzzlesByStatus!.Add(key, group);
        }
    }

    public void UnlockRandomColor(bool unlockRandom)
    {
        if (lockedColors == null || lockedColors.Count == 0) return;
        if (unlockRandom) UnlockRandom();
        else UnlockHighestAmount();
    }

    void UnlockRandom() => Unlock(lockedColors.GetRandom());

    void UnlockHighestAmount() => Unlock(NextUnlockColor()!.Value);

    /// <summary>The colour the next purchase opens when the level does not pick at random (the largest locked group), or null.</summary>
    public Color? NextUnlockColor()
    {
        if (lockedColors == null || lockedColors.Count == 0) return null;
        int best = 0;
        Color choice = lockedColors[0];
        foreach (var color in lockedColors)
        {
            int n = puzzlesByStatus![color].currentPuzzles.Count;
            if (n >= best)
            {
                choice = color;
                best = n;
            }
        }
        return choice;
    }

    /// <summary>The colour id the colour panel opens next (the locked colour with the most pieces), or -1 when none is left.</summary>
    public int NextUnlockColourId() =>
        NextUnlockColor() is { } next && puzzlesByStatus != null ? puzzlesByStatus[next].presetID : -1;

    /// <summary>The group of the colour unlocked last, for the unlock's show.</summary>
    [RuntimeState] public LevelPuzzleParent? lastUnlocked;

    public void Unlock(Color key)
    {
        lockedColors!.Remove(key);
        unlockedColors!.Add(key);
        var group = puzzlesByStatus![key];
        lastUnlocked = group;
        AddAvailable(group.currentPuzzles);
        group.Unlock();
        supplyVersion++;
    }

    /// <summary>The available piece nearest to <paramref name="entityPosition"/> (the first of equally near ones), or null.</summary>
    public LevelPuzzle? CheckLevelPuzzle(Transform entityPosition)
    {
        if (unlockedColors == null || unlockedColors.Count == 0) return null;
        var from = entityPosition.Position;
        if (index != null)
        {
            // The list is public: anything put in or taken out behind the index's back files it afresh.
            if (index.Count != availablePuzzles.Count)
            {
                index.Clear();
                foreach (var p in availablePuzzles) index.Add(p);
            }
            if (index.TryNearest(from, out var nearest)) return nearest;
        }
        return availablePuzzles.GetClosest(from);
    }

    void AddAvailable(List<LevelPuzzle> pieces)
    {
        availablePuzzles.AddRange(pieces);
        if (index != null) foreach (var p in pieces) index.Add(p);
    }

    SupplyIndex? BuildIndex()
    {
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        foreach (var group in currentPuzzleParents)
            foreach (var p in group.currentPuzzles)
            {
                var at = p.Transform.Position;
                min = System.Numerics.Vector2.Min(min, new System.Numerics.Vector2(at.X, at.Z));
                max = System.Numerics.Vector2.Max(max, new System.Numerics.Vector2(at.X, at.Z));
            }
        if (min.X > max.X) return null;
        index?.Clear();
        return new SupplyIndex(min, max);
    }

    public void RemoveLevelPuzzle(LevelPuzzle levelPuzzle)
    {
        RemoveSame(availablePuzzles, levelPuzzle, fromEnd: false);
        index?.Remove(levelPuzzle);
        unavailablePuzzles.Add(levelPuzzle);
        supplyVersion++;
    }

    public void OnDropLevelPuzzle(LevelPuzzle levelPuzzle)
    {
        // A dropped piece was mostly reserved lately: it lies near the end.
        RemoveSame(unavailablePuzzles, levelPuzzle, fromEnd: true);
        availablePuzzles.Add(levelPuzzle);
        index?.Add(levelPuzzle);
        supplyVersion++;
    }

    public int LevelPuzzleLeft() => availablePuzzles.Count;

    // A carrier's whole stack drops in one frame from one spot; pieces put inside each other there would
    // fling each other across the field. The first keeps its place, the rest fan out around it. Kept by the
    // level's own supply: games played side by side in one process each fan out their own stacks.
    [RuntimeState] int dropFrame = -1;
    [RuntimeState] Vector2 dropOrigin;
    [RuntimeState] int dropCount;
    const float GOLDEN_ANGLE = 2.3999631f;

    /// <summary>Where a piece dropped at <paramref name="here"/> lands, relative to it: rings <paramref name="step"/> apart around the stack's first piece.</summary>
    public Vector2 SpreadFromStack(Vector2 here, float step)
    {
        int frame = GameTime.frameCount;
        if (frame != dropFrame || Vector2.DistanceSquared(here, dropOrigin) > 0.25f)
        {
            dropFrame = frame;
            dropOrigin = here;
            dropCount = 0;
            return Vector2.Zero;
        }
        dropCount++;
        float radius = step * MathF.Sqrt(dropCount);
        float angle = dropCount * GOLDEN_ANGLE;
        return dropOrigin - here + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    /// <summary>
    /// Takes the piece out of the list, keeping the order of the others (the nearest-piece search breaks ties
    /// by it). Pieces are told apart by reference only, so this finds what <see cref="List{T}.Remove"/> would,
    /// without its call per entry: with 300 workers at the piles of a 128 x 128 board that scan over 16,000
    /// free pieces cost several milliseconds in a frame where many choose at once.
    /// </summary>
    static void RemoveSame(List<LevelPuzzle> list, LevelPuzzle piece, bool fromEnd)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        if (fromEnd)
        {
            for (int i = span.Length - 1; i >= 0; i--)
                if (ReferenceEquals(span[i], piece)) { list.RemoveAt(i); return; }
            return;
        }
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], piece)) { list.RemoveAt(i); return; }
    }

    public LevelPuzzle RequestPuzzle(Color pixelColor) => puzzlesByStatus![pixelColor].GetPuzzle();

    public float GetUnlockColorCost()
    {
        float c = GameManager.instance!.gameSettings.colorCost;
        return c + c * UnlockedColorsAmount();
    }

    public bool CanUnlockColor() => LockedColorsAmount() > 0;

    public bool CanAfford() => PlayerWallet.instance!.GetMoney() >= GetUnlockColorCost();

    public int UnlockedColorsAmount() => unlockedColors?.Count ?? 0;

    public int LockedColorsAmount() => lockedColors?.Count ?? 0;

    public bool IsUnlocked(Color color) => unlockedColors != null && unlockedColors.Contains(color);

    public List<Color> GetUnlockedColors() => unlockedColors ??= new List<Color>();
}
