namespace MosaicCrew.Engine.Tweens;

/// <summary>Advances every running tween once per frame, after the timed routines.</summary>
public sealed class TweenSystem
{
    internal void Advance(float deltaTime, float unscaledDeltaTime) { }
}
