namespace Corvane.Engine.Graphics.Device;

/// <summary>A uniform of a linked program, as the device reports it.</summary>
/// <param name="Name">Its name in the source, with "[0]" for an array.</param>
/// <param name="Count">Elements of an array uniform; 1 for a single value.</param>
/// <param name="Unit">The texture unit that a sampler reads, or -1.</param>
internal readonly record struct ActiveUniform(string Name, int Location, UniformKind Kind, int Count, int Unit);
