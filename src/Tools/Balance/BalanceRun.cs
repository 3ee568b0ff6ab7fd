/*
 * From copies an autoplay result and its seed into a run, ToJson turns the run into text and
 * FromJson reads it back. The field names are the JSON names, so both processes must agree on
 * them. Passed is worked out from the fields and stays out of the JSON.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using MosaicCrew.Gameplay;

namespace MosaicCrew.Tools.Balance;

/// <summary>One autoplayed level with one seed, as the balance report reads it; plain data that crosses processes as JSON.</summary>
public sealed class BalanceRun
{
    public string level = "";
    public int seed;
    public int width, height, tiles, colors;
    public bool won, defeat;
    public float seconds;
    public int workersBought, merges, speedLevels, colorsBought;
    public float longestPause;
    public double realSeconds;
    /// <summary>
    /// Samples of the money held, one per MONEY_SAMPLE_PERIOD: index t stands for t times that
    /// period, in game seconds.
    /// </summary>
    public List<float> money = new();
    public List<BalancePurchase> purchases = new();
    public List<string> problems = new();

    /// <summary>Won, in the band, with nothing logged: what a sound level does with every seed.</summary>
    [JsonIgnore] public bool Passed => won && !defeat && seconds >= AutoPlayResult.MIN_SECONDS && seconds <= AutoPlayResult.MaxSecondsFor(tiles) && problems.Count == 0;

    public static BalanceRun From(AutoPlayResult r, int seed) => new()
    {
        level = r.level,
        seed = seed,
        width = r.width,
        height = r.height,
        tiles = r.tiles,
        colors = r.colors,
        won = r.won,
        defeat = r.defeat,
        seconds = r.seconds,
        workersBought = r.workersBought,
        merges = r.merges,
        speedLevels = r.speedLevels,
        colorsBought = r.colorsBought,
        longestPause = r.longestPause,
        realSeconds = r.realSeconds,
        money = new List<float>(r.money),
        purchases = r.purchases.Select(p => new BalancePurchase { time = p.time, kind = p.kind, price = p.price }).ToList(),
        problems = new List<string>(r.problems),
    };

    /// <summary>
    /// The data lives in public fields, which the serializer skips unless IncludeFields is set;
    /// enums travel as names.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static BalanceRun? FromJson(string json)
    {
        // Malformed text gives null instead of an exception, so callers must check for it.
        try { return JsonSerializer.Deserialize<BalanceRun>(json, Json); }
        catch (JsonException) { return null; }
    }
}

public sealed class BalancePurchase
{
    /// <summary>
    /// In game seconds, on the same clock as the run's own seconds.
    /// </summary>
    public float time;
    public AutoPlayPurchase kind;
    public float price;
}
