/*
 * Follows the tap hint through its cycle of pulsing and hiding, with time advanced by
 * FlowWorld.Run. The tests call ApplyBonusSpeed directly to get the effect of a triple tap, which
 * hides the hint at once and starts a ten-second wait. Checks sit just before and just after the
 * end of a wait, so one that is too short or too long fails.
 */
using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

public sealed class TapHintTests
{
    [Fact]
    public void On_the_first_level_the_hint_pulses_five_seconds_hides_ten_and_comes_back()
    {
        using var w = new FlowWorld();
        var hint = w.GameplayScreen.tapObject!;
        Assert.True(hint.ActiveSelf);
        w.Run(0.3f);
        Assert.True(w.GameplayScreen.tapIcon!.Transform.LocalScale.X > 1f);
        // 0.3 + 4.8 = 5.1 s is just past the five shown; 9.8 more gives 14.9, still hidden, and
        // 0.2 more gives 15.1, past the ten hidden.
        w.Run(4.8f);
        Assert.False(hint.ActiveSelf);
        w.Run(9.8f);
        Assert.False(hint.ActiveSelf);
        w.Run(0.2f);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void A_triple_tap_hides_the_hint_at_once_and_it_returns_ten_seconds_later()
    {
        using var w = new FlowWorld();
        var hint = w.GameplayScreen.tapObject!;
        w.Run(1f);
        EntitiesMoveSystem.instance!.ApplyBonusSpeed();
        Assert.False(hint.ActiveSelf);
        w.Run(9.9f);
        Assert.False(hint.ActiveSelf);
        w.Run(0.2f);
        Assert.True(hint.ActiveSelf);
    }

    // Cut off anywhere in its pulse (the peak included), the hint comes back pulsing from its rest size.
    [Theory]
    [InlineData(1.5f)]  // at the peak
    [InlineData(1.25f)] // on the way up
    [InlineData(1.75f)] // on the way down
    public void A_triple_tap_anywhere_in_the_pulse_never_freezes_the_hint(float tapAt)
    {
        using var w = new FlowWorld();
        var icon = w.GameplayScreen.tapIcon!.Transform;
        w.Run(tapAt);
        EntitiesMoveSystem.instance!.ApplyBonusSpeed();
        Assert.Equal(1f, icon.LocalScale.X);
        w.Run(10.05f);
        Assert.True(w.GameplayScreen.tapObject!.ActiveSelf);
        float low = float.MaxValue, high = float.MinValue;
        // The samples must span a whole pulse, or the lowest and highest scale would miss the rest
        // size or the peak.
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            low = MathF.Min(low, icon.LocalScale.X);
            high = MathF.Max(high, icon.LocalScale.X);
        }
        Assert.InRange(low, 1f, 1.02f);
        Assert.InRange(high, 1.23f, GameplayScreen.TAP_PULSE_SCALE);
    }

    [Fact]
    public void From_the_second_stage_on_the_hint_never_shows()
    {
        // The level index must be stored before boot, as the hint's state is checked straight
        // after the world is built.
        using var w = new FlowWorld(beforeBoot: _ => Preferences.SetInt(ScenesManager.SAVE_LEVEL_INDEX, 2));
        var hint = w.GameplayScreen.tapObject!;
        Assert.False(hint.ActiveSelf);
        EntitiesMoveSystem.instance!.ApplyBonusSpeed();
        w.Run(16f);
        Assert.False(hint.ActiveSelf);
    }
}
