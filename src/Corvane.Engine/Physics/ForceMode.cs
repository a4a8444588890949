namespace Corvane.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
[Script]
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one fixed step.</summary>
    Force = 0,

    /// <summary>An acceleration, acting for one fixed step whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>A momentary push, in newton-seconds.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
