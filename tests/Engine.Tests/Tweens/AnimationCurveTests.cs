/*
 * Checks cubic curves built from keys with tangents, first alone through Evaluate and then as the
 * shape of a running tween. Times outside the keys return the nearest end value. The last test
 * uses the clock of TweenFixture, where a frame is 0.25 s unless stated.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.Tests.Tweens;

public sealed class AnimationCurveTests : TweenFixture
{
    /// <summary>
    /// With flat tangents the value is 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Flat_tangents_give_the_s_curve_and_the_ends_hold_outside(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut().Evaluate(t), 5);

    [Fact]
    public void Tangents_shape_each_span_between_neighbouring_keys()
    {
        // The arguments are time and value pairs: from (0, 2) to (4, 10) the slope is 2.
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(6f, line.Evaluate(2f), 5);
        Assert.Equal(3f, line.Evaluate(0.5f), 5);

        // Keys given out of order are sorted; each span uses its own two keys.
        var curve = new AnimationCurve(new CurveKey(2f, 0f, -1f, -1f), new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f));
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(0.625f, curve.Evaluate(0.5f), 5); // h00·0 + h10·1 + h01·1 + h11·0
        Assert.Equal(0.625f, curve.Evaluate(1.5f), 5); // mirror image
        Assert.Equal(3, curve.Length);
        // No keys give 0, and a single key gives its value even before its own time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(4f, new AnimationCurve(new CurveKey(9f, 4f)).Evaluate(0.3f));
    }

    [Fact]
    public void A_curve_can_shape_a_tween()
    {
        var obj = SceneObject.Create("curved");
        obj.Transform.MoveTo(new Vector3(1, 0, 0), 1f).WithCurve(AnimationCurve.EaseInOut());
        Frames(1);
        Assert.Equal(0.15625f, obj.Transform.Position.X, 5);
        Frames(3);
        Assert.Equal(1f, obj.Transform.Position.X);
    }
}
