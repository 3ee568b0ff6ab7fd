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

    public void OnGameStarted()
    {
        puzzlesByStatus = new Dictionary<Color, LevelPuzzleParent>();
        availablePuzzles = new List<LevelPuzzle>();
        unavailablePuzzles = new List<LevelPuzzle>();
        lockedColors = new List<Color>();
        unlockedColors = new List<Color>();
        LoadPuzzles();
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
                availablePuzzles.AddRange(group.currentPuzzles);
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

    /// <summary>The colour id the colour panel opens next (the largest locked group), or -1 when none is left.</summary>
    public int NextUnlockColourId() => NextUnlockColor() is { } c && puzzlesByStatus != null ? puzzlesByStatus[c].presetID : -1;

    /// <summary>The group of the colour unlocked last, for the unlock's show.</summary>
    [RuntimeState] public LevelPuzzleParent? lastUnlocked;

    public void Unlock(Color key)
    {
        lockedColors!.Remove(key);
        unlockedColors!.Add(key);
        var group = puzzlesByStatus![key];
        lastUnlocked = group;
        availablePuzzles.AddRange(group.currentPuzzles);
        group.Unlock();
    }

    /// <summary>The available piece nearest to <paramref name="entityPosition"/> (the first of equally near ones), or null.</summary>
    public LevelPuzzle? CheckLevelPuzzle(Transform entityPosition)
    {
        if (unlockedColors == null || unlockedColors.Count == 0) return null;
        return availablePuzzles.GetClosest(entityPosition);
    }

    public void RemoveLevelPuzzle(LevelPuzzle levelPuzzle)
    {
        availablePuzzles.Remove(levelPuzzle);
        unavailablePuzzles.Add(levelPuzzle);
    }

    public void OnDropLevelPuzzle(LevelPuzzle levelPuzzle)
    {
        unavailablePuzzles.Remove(levelPuzzle);
        availablePuzzles.Add(levelPuzzle);
    }

    public int LevelPuzzleLeft() => availablePuzzles.Count;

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
