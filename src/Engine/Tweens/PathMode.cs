namespace MosaicCrew.Engine.Tweens;

public enum PathMode
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth curve through the points, sampled by the path resolution.</summary>
    Smooth,
}
