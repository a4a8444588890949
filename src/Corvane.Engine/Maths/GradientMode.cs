namespace Corvane.Engine.Maths;

/// <summary>How a <see cref="Gradient"/> fills the space between its keys.</summary>
[Script]
public enum GradientMode
{
    /// <summary>Blends linearly from each key to the next.</summary>
    Blend,

    /// <summary>Holds each key's value from the key before it up to its own time: a step at every key.</summary>
    Fixed,
}
