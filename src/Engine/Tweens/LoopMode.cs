namespace MosaicCrew.Engine.Tweens;

public enum LoopMode
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Odd loops run backwards, so an even loop count ends on the start value.</summary>
    BackAndForth,
}
