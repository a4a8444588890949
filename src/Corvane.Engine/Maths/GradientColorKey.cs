namespace Corvane.Engine.Maths;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour, whose alpha is not used, at a time in 0..1.</summary>
[Script(AllMembers = true)]
public record struct GradientColorKey(Color Color, float Time) : Gradient.IKey;
