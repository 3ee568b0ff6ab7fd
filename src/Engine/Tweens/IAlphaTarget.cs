namespace MosaicCrew.Engine.Tweens;

/// <summary>Something with an opacity in 0..1 an alpha tween can drive (canvas groups, anything coloured).</summary>
public interface IAlphaTarget
{
    float TweenAlpha { get; set; }
}
