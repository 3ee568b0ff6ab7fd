namespace MosaicCrew.Engine.Mathematics;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time and the slopes arriving and leaving.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f);
