namespace Corvane.Engine.Maths;

/// <summary>
/// A key of a <see cref="Curve"/>: its value at a time, and the slopes (value per unit of time) by which the curve
/// arrives at it and leaves it. An infinite slope makes a step: the curve holds the earlier key's value until the
/// next key.
/// </summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
