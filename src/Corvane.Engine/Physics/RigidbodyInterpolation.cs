namespace Corvane.Engine.Physics;

/// <summary>How a rigid body's object is placed between fixed steps.</summary>
[Script]
public enum RigidbodyInterpolation
{
    /// <summary>At the pose of the last step.</summary>
    None = 0,

    /// <summary>Between the poses of the last two steps, so that motion looks smooth at any frame rate.</summary>
    Interpolate = 1,
}
