namespace Corvane.Runtime.Core.Curves;

/// <summary>
/// The base of curves that other components follow: for a parameter t from 0 to 1 it gives a point, a velocity and a
/// direction in world space.
/// </summary>
public abstract class Spline : Component
{
    /// <summary>Raised when the curve changes.</summary>
    public abstract event Action ChangedEvent;

    /// <summary>The point at <paramref name="t"/>, in world space.</summary>
    public abstract Vector3 GetPoint(float t);

    /// <summary>The first derivative at <paramref name="t"/>, in world space.</summary>
    public abstract Vector3 GetVelocity(float t);

    /// <summary>The unit direction of travel at <paramref name="t"/>.</summary>
    public abstract Vector3 GetDirection(float t);
}
