namespace Corvane.Engine.Animations;

/// <summary>How a clip curve goes from one key to the next.</summary>
[Script]
public enum KeyInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>A straight line; rotations take the shorter arc.</summary>
    Linear,

    /// <summary>A cubic Hermite segment shaped by each key's in and out tangents.</summary>
    CubicSpline,
}
