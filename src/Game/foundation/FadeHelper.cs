using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

/// <summary>A duration and the curve that shapes it; by default a quarter second of ease-in-out.</summary>
public sealed class FadeHelper
{
    public float duration;
    public AnimationCurve curve;

    public FadeHelper() : this(0.25f) { }

    public FadeHelper(float duration) : this(duration, AnimationCurve.EaseInOut()) { }

    public FadeHelper(float duration, AnimationCurve curve)
    {
        this.duration = duration;
        this.curve = curve ?? AnimationCurve.EaseInOut();
    }
}
