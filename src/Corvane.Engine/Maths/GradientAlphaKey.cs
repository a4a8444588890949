namespace Corvane.Engine.Maths;

/// <summary>An alpha key of a <see cref="Gradient"/>: an opacity at a time in 0..1.</summary>
[Script(AllMembers = true)]
public record struct GradientAlphaKey(float Alpha, float Time) : Gradient.IKey;
