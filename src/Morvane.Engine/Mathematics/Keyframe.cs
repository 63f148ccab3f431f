namespace Morvane.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: the value at a time and the slopes (value per
/// unit of time) with which the curve arrives at it and leaves it. An infinite out tangent (or
/// in tangent of the next key) holds the value as a step until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
