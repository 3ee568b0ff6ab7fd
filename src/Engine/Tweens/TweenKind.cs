/*
 * Selects which value a node captures in Begin and drives in ApplyFraction.
 */
namespace MosaicCrew.Engine.Tweens;

internal enum TweenKind
{
    Move, LocalMove, MoveY, Scale, Rotate, Jump, Path, ShakeScale, Color, Alpha, Float, Callback, Sequence,
}
