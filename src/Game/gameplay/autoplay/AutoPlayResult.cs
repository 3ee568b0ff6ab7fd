namespace MosaicCrew.Gameplay;

/// <summary>How one autoplayed level went.</summary>
public sealed class AutoPlayResult
{
    /// <summary>Game seconds a level's win must take, at least and at most, to feel right.</summary>
    public const float MIN_SECONDS = 60f;
    public const float MAX_SECONDS = 480f;
    /// <summary>The far end of the progression (boards of this many tiles or more) may take up to <see cref="LARGE_MAX_SECONDS"/>.</summary>
    public const int LARGE_TILES = 1000;
    public const float LARGE_MAX_SECONDS = 1800f;

    /// <summary>The most game seconds this level's win may take.</summary>
    public float MaxSeconds => MaxSecondsFor(tiles);

    /// <summary>The longest a win of a board of this many tiles may take.</summary>
    public static float MaxSecondsFor(int tiles) => tiles >= LARGE_TILES ? LARGE_MAX_SECONDS : MAX_SECONDS;

    public string level = "";
    public string scene = "";
    public int width, height, tiles, colors, startUnlocked;
    public bool won, defeat;
    /// <summary>The level checks refused the level, so it was not played (the game would have started another one).</summary>
    public bool refused;
    /// <summary>Game seconds from the level start to the win (or to the defeat or the time limit).</summary>
    public float seconds;
    public int workersBought, merges, speedLevels, colorsBought;
    /// <summary>Game seconds to the first purchase, -1 if none.</summary>
    public float firstPurchase = -1f;
    /// <summary>The longest stretch of game seconds in which no piece was placed.</summary>
    public float longestPause;
    /// <summary>Mean distance from a piece to its tile, in board units.</summary>
    public float tripDistance;
    public double realSeconds;
    /// <summary>Money held every <see cref="MONEY_SAMPLE_PERIOD"/> game seconds from the start, the start included.</summary>
    public readonly List<float> money = new();
    public const float MONEY_SAMPLE_PERIOD = 1f;
    /// <summary>Every purchase with its game time and price, in order.</summary>
    public readonly List<AutoPlayBuy> purchases = new();
    /// <summary>Warnings, errors and failures met on the way; none in a sound level.</summary>
    public readonly List<string> problems = new();

    /// <summary>Won, in time, without a logged warning or error.</summary>
    public bool Passed => won && !defeat && seconds >= MIN_SECONDS && seconds <= MaxSeconds && problems.Count == 0;

    public void Count(AutoPlayPurchase purchase, float time, float price)
    {
        purchases.Add(new AutoPlayBuy(time, purchase, price));
        switch (purchase)
        {
            case AutoPlayPurchase.Worker: workersBought++; break;
            case AutoPlayPurchase.Merge: merges++; break;
            case AutoPlayPurchase.Speed: speedLevels++; break;
            case AutoPlayPurchase.Color: colorsBought++; break;
        }
    }
}

/// <summary>One purchase of an autoplayed level: game seconds from the level start, what, and its price.</summary>
public readonly record struct AutoPlayBuy(float time, AutoPlayPurchase kind, float price);
