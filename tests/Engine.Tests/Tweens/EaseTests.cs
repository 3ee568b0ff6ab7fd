/*
 * Checks Eases.Evaluate at the ends and for continuity with each enum value, then at known points
 * and for overshoot, and checks parsing by name. AllEases reads the enum, so a new Ease value is
 * tested without editing this class. No runtime or clock is needed, since Evaluate takes just an
 * ease and a progress from 0 to 1.
 */
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Tweens;

public sealed class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.True(Math.Abs(Eases.Evaluate(ease, 1e-5f)) < 0.01f);
        Assert.True(Math.Abs(Eases.Evaluate(ease, 1f - 1e-5f) - 1f) < 0.01f);
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            // Steps are 0.001 wide. A circular ease is steepest at one end, moving √(1 − 0.999²) ≈
            // 0.045 in one step, so the 0.05 limit just lets it pass and still catches a real
            // jump.
            float v = Eases.Evaluate(ease, i / 1000f);
            Assert.True(Math.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }
        Assert.True(Eases.TryParse(ease.ToString(), out var parsed) && parsed == ease);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Back_and_elastic_overshoot()
    {
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Eases.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    /// <summary>
    /// Enum.TryParse would accept a number such as "7", so Eases.TryParse has to refuse it itself;
    /// case and outer spaces don't matter.
    /// </summary>
    [Theory]
    [InlineData("outelastic", true)]
    [InlineData(" InOutCirc ", true)]
    [InlineData("Wobble", false)]
    [InlineData("7", false)]
    [InlineData(null, false)]
    public void Names_parse_case_blind_and_unknown_names_are_refused(string? name, bool ok) =>
        Assert.Equal(ok, Eases.TryParse(name, out _));
}
