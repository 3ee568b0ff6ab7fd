using System.Text.Json.Serialization;

namespace MosaicCrew.Player;

/// <summary>A levelled stat the player buys: a preset plus a fixed base.</summary>
public abstract class PlayerUpgrade
{
    [JsonInclude] protected internal UpgradePreset upgradePreset = new();

    public UpgradePreset UpgradePreset() => upgradePreset;
}

public sealed class PlayerUpgradeFloat : PlayerUpgrade
{
    /// <summary>The move-speed upgrade's file in content/records/.</summary>
    public const string MOVE_SPEED_RECORD_NAME = "move-speed-upgrade";

    public float defaultValue;

    public PlayerUpgradeFloat() { }

    public PlayerUpgradeFloat(UpgradePreset preset, float defaultValue)
    {
        upgradePreset = preset;
        this.defaultValue = defaultValue;
    }

    public float GetValue(int level) => upgradePreset.value.GetValue(level) + defaultValue;

    public float GetValue() => GetValue(upgradePreset.GetLevel());
}

public sealed class PlayerUpgradeInt : PlayerUpgrade
{
    public int defaultValue;

    public PlayerUpgradeInt() { }

    public PlayerUpgradeInt(UpgradePreset preset, int defaultValue)
    {
        upgradePreset = preset;
        this.defaultValue = defaultValue;
    }

    /// <summary>The nearest whole number, exact halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    public int GetValue(int level)
    {
        float sum = upgradePreset.value.GetValue(level) + defaultValue;
        return (int)MathF.Round(sum, MidpointRounding.ToEven);
    }

    public int GetValue() => GetValue(upgradePreset.GetLevel());
}
