using System.Text.Json.Serialization;
using MosaicCrew.Engine.Storage;

namespace MosaicCrew.Player;

/// <summary>
/// One levelled upgrade: a price curve and a value curve over its level. The level lives only in the
/// preferences store, under <c>saveName + "_LEVEL"</c>, and is read back on every query.
/// </summary>
public sealed class UpgradePreset
{
    public const string SAVE_NAME = "_LEVEL";

    public enum UpgradeType { None = 0, Move = 1 }

    public UpgradeType upgradeType;
    public string panelDisplayName = "";

    /// <summary>Icon artwork names; the panels pick their own art, nothing here reads them.</summary>
    public string colorIcon = "";
    public string grayscaleIcon = "";

    public Multiplier cost = new();
    public AdvancedMultiplier value = new();
    public int defaultLevel;
    [JsonInclude] internal string saveName = "";

    public UpgradePreset() { }

    public UpgradePreset(string saveName) => this.saveName = saveName;

    // Built once: the level is read back at every refresh of the panels.
    [JsonIgnore] string? levelKey;

    string LevelKey => levelKey ??= saveName + SAVE_NAME;

    public int GetLevel() => Preferences.GetInt(LevelKey, defaultLevel);

    void SetLevel(int level) => Preferences.SetInt(LevelKey, level);

    /// <summary>One level up, never below the default level.</summary>
    public void LevelUp() => SetLevel(Math.Max(GetLevel() + 1, defaultLevel));

    /// <summary>Back to the default level; the key is written, not deleted.</summary>
    public void ResetSave() => SetLevel(defaultLevel);

    public float GetValue() => value.GetValue(GetLevel());
    public float Value(int level) => value.GetValue(level);
    public float Cost() => cost.GetValue(GetLevel());
    public float Cost(int level) => cost.GetValue(level);

    /// <summary>The price of the next level: what the panel shows and charges.</summary>
    public float NextLevelCost() => cost.GetValue(GetLevel() + 1);

    public bool CanAfford(float currentCoins) => currentCoins >= NextLevelCost();

    /// <summary>A linear price curve through zero: level L costs L × <see cref="initValue"/>.</summary>
    public class Multiplier
    {
        public float initValue;
        public int decimalPlaces = 2;

        public virtual float GetValue(int level)
        {
            float product = initValue * level;
            return Round(product, decimalPlaces);
        }

        /// <summary>To <paramref name="decimals"/> digits in double precision, exact halves to even.</summary>
        protected internal static float Round(float value, int decimals)
        {
            double scale = Math.Pow(10.0, decimals);
            return (float)(Math.Round(value * scale, MidpointRounding.ToEven) / scale);
        }
    }

    /// <summary>A geometric curve: <see cref="Multiplier.initValue"/> at level 0, times (or divided by) <see cref="valueRate"/> per level.</summary>
    public class AdvancedMultiplier : Multiplier
    {
        public float valueRate;
        public bool isMultiplier = true;

        public override float GetValue(int level)
        {
            float power = MathF.Pow(valueRate, level);
            float raw = isMultiplier ? power * initValue : initValue / power;
            return Round(raw, decimalPlaces);
        }
    }
}
