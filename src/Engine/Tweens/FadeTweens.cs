/*
 * Starts fades by renting a node from the current runtime's tween system, filling in target and
 * end value, and returning a handle. The start value is left unset here, because the node's Begin
 * reads it from the target when the tween is first reached.
 */
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tweens;

/// <summary>Colour and opacity fades of anything that exposes them.</summary>
public static class FadeTweens
{
    public static Tween FadeColorTo(this IColorTarget target, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = Runtime.Current.Tweens.Rent(TweenKind.Color, duration);
        n.SetDriven(target);
        n.ColorTarget = target;
        n.ToColor = end;
        return new Tween(n);
    }

    public static Tween FadeAlphaTo(this IAlphaTarget target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = Runtime.Current.Tweens.Rent(TweenKind.Alpha, duration);
        // Makes the target the key for kill and query.
        n.SetDriven(target);
        n.AlphaTarget = target;
        n.ToValue = end;
        return new Tween(n);
    }
}
