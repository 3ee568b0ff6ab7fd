/*
 * Checks upgrade levels, prices and values against worked numbers. The level of the move speed
 * preset is kept in the preferences under its name plus "_LEVEL", so tests write or read that key
 * directly, while the bare curves take the level as an argument. PlayerUpgradeFloat and
 * PlayerUpgradeInt add a base to the preset's value, and PlayerInventory resets the presets it
 * holds.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Storage;
using MosaicCrew.Player;
using MosaicCrew.Tests.Global;

namespace MosaicCrew.Tests.Player;

public sealed class UpgradeTests
{
    readonly ServicesFixture f = new();

    /// <summary>
    /// The price grows by 10 a level, so level 3 costs 30. The value is multiplied by 1.1 a level
    /// and rounded to two decimals: level 3 gives 1.331, which becomes 1.33.
    /// </summary>
    static UpgradePreset MoveSpeed(int defaultLevel = 0) => new("MOVE_SPEED")
    {
        upgradeType = UpgradePreset.UpgradeType.Move,
        cost = new UpgradePreset.Multiplier { initValue = 10f, decimalPlaces = 2 },
        value = new UpgradePreset.AdvancedMultiplier { initValue = 1f, valueRate = 1.1f, isMultiplier = true, decimalPlaces = 2 },
        defaultLevel = defaultLevel,
    };

    public enum Curve { NextLevelCost, PresetValue, MoveSpeed, Shrinking, WholePrices }

    [Theory]
    [InlineData(Curve.NextLevelCost, 0, 10f)]
    [InlineData(Curve.NextLevelCost, 1, 20f)]
    [InlineData(Curve.NextLevelCost, 2, 30f)]
    [InlineData(Curve.NextLevelCost, 3, 40f)]
    [InlineData(Curve.NextLevelCost, 4, 50f)]
    [InlineData(Curve.PresetValue, 0, 1f)]
    [InlineData(Curve.PresetValue, 1, 1.1f)]
    [InlineData(Curve.PresetValue, 2, 1.21f)]
    [InlineData(Curve.PresetValue, 3, 1.33f)]
    [InlineData(Curve.PresetValue, 4, 1.46f)]
    [InlineData(Curve.MoveSpeed, 0, 4f)]
    [InlineData(Curve.MoveSpeed, 1, 4.1f)]
    [InlineData(Curve.MoveSpeed, 2, 4.21f)]
    [InlineData(Curve.MoveSpeed, 3, 4.33f)]
    [InlineData(Curve.MoveSpeed, 4, 4.46f)]
    [InlineData(Curve.Shrinking, 0, 2f)]
    [InlineData(Curve.Shrinking, 1, 1f)]
    [InlineData(Curve.Shrinking, 2, 0.5f)]
    [InlineData(Curve.Shrinking, 3, 0.25f)]
    [InlineData(Curve.Shrinking, 4, 0.12f)]  // 0.125: half a cent, to the even 12
    [InlineData(Curve.Shrinking, 5, 0.06f)]  // 0.0625
    [InlineData(Curve.WholePrices, 1, 2f)]   // 2.5 down to the even 2
    [InlineData(Curve.WholePrices, 2, 5f)]
    [InlineData(Curve.WholePrices, 3, 8f)]   // 7.5 up to the even 8
    [InlineData(Curve.WholePrices, 4, 10f)]
    public void Prices_and_values_follow_their_curves(Curve curve, int level, float expected)
    {
        var preset = MoveSpeed();
        // The "or" belongs to the pattern, so level > 0 guards all three curves. At level 0
        // nothing is stored and the default level applies.
        if (level > 0 && curve is Curve.NextLevelCost or Curve.PresetValue or Curve.MoveSpeed)
            Preferences.SetInt("MOVE_SPEED_LEVEL", level);
        // NextLevelCost prices the level after the stored one: stored level 2 gives 30. MoveSpeed
        // adds its base of 3 to the preset's value: 3 + 1.21 = 4.21. Shrinking halves 2 once per
        // level, and the last arm, for WholePrices, multiplies 2.5 by the level.
        float actual = curve switch
        {
            Curve.NextLevelCost => preset.NextLevelCost(),
            Curve.PresetValue => preset.GetValue(),
            Curve.MoveSpeed => new PlayerUpgradeFloat(preset, 3f).GetValue(),
            Curve.Shrinking => new UpgradePreset.AdvancedMultiplier { initValue = 2f, valueRate = 2f, isMultiplier = false }.GetValue(level),
            _ => new UpgradePreset.Multiplier { initValue = 2.5f, decimalPlaces = 0 }.GetValue(level),
        };
        // Compared without a tolerance, so the rounding has to land on the very float in the
        // table.
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void The_default_level_is_the_start_and_the_floor_of_every_level_up()
    {
        var preset = MoveSpeed(defaultLevel: 3);
        Assert.Equal(3, preset.GetLevel());
        Assert.Equal(preset.Cost(4), preset.NextLevelCost());

        Preferences.SetInt("MOVE_SPEED_LEVEL", 0);   // below defaultLevel - 1
        // One up from 0 would be 1, but the floor lifts it to 3; the next step is an ordinary one
        // to 4.
        preset.LevelUp();
        Assert.Equal(3, preset.GetLevel());
        preset.LevelUp();
        Assert.Equal(4, preset.GetLevel());
    }

    [Fact]
    public void Cost_at_level_zero_is_free_and_exact_money_affords_the_next_level()
    {
        var preset = MoveSpeed();
        Assert.Equal(0f, preset.Cost());
        Assert.True(preset.CanAfford(10f));
        Assert.False(preset.CanAfford(9.99f));
    }

    [Fact]
    public void Reset_upgrades_writes_the_default_level_of_every_preset()
    {
        var inventory = SceneObject.Create("Inventory").AddComponent<PlayerInventory>();
        inventory.moveSpeedUpgrade = new PlayerUpgradeFloat(MoveSpeed(defaultLevel: 1), 3f);
        var presets = inventory.GetUpgradePreset();
        Assert.Same(inventory.moveSpeedUpgrade.UpgradePreset(), Assert.Single(presets));
        // Another call gives another collection, but the presets in it are the inventory's own
        // objects, so levelling them up here is what the reset has to undo.
        Assert.NotSame(presets, inventory.GetUpgradePreset());

        presets[0].LevelUp();
        presets[0].LevelUp();
        Assert.Equal(3, presets[0].GetLevel());
        inventory.ResetUpgrades();
        // The reset stores the default level and does not just delete the key: the fallback of -1
        // would show if it were missing.
        Assert.Equal(1, Preferences.GetInt("MOVE_SPEED_LEVEL", -1));
        Assert.True(Preferences.HasKey("MOVE_SPEED_LEVEL"));
    }

    [Theory]
    [InlineData(2.5f, 0, 2)]
    [InlineData(3.5f, 0, 4)]
    [InlineData(-2.5f, 0, -2)]
    [InlineData(0.5f, 2, 2)]    // 2.5 once the base is added
    [InlineData(1.4f, 1, 2)]
    public void Whole_number_upgrades_round_halves_to_even(float presetValue, int defaultValue, int expected)
    {
        // A rate of 1 keeps the value at its initial one, so the case tests just the sum and its
        // rounding: 1.4 + 1 = 2.4 gives 2.
        var preset = new UpgradePreset("INT") { value = new UpgradePreset.AdvancedMultiplier { initValue = presetValue, valueRate = 1f, decimalPlaces = 2 } };
        Assert.Equal(expected, new PlayerUpgradeInt(preset, defaultValue).GetValue());
    }
}
