using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tweens;

/// <summary>Something with one main colour a colour tween can drive (materials, images, text labels).</summary>
public interface IColorTarget
{
    Color TweenColor { get; set; }
}
