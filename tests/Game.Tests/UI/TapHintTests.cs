using MosaicCrew.Engine.Storage;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Tests.Flow;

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

    [Fact]
    public void From_the_second_stage_on_the_hint_never_shows()
    {
        using var w = new FlowWorld(beforeBoot: _ => Preferences.SetInt(ScenesManager.SAVE_LEVEL_INDEX, 2));
        var hint = w.GameplayScreen.tapObject!;
        Assert.False(hint.ActiveSelf);
        EntitiesMoveSystem.instance!.ApplyBonusSpeed();
        w.Run(16f);
        Assert.False(hint.ActiveSelf);
    }
}
