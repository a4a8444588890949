using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: gravity, forces and contacts move it at each fixed step, with the colliders of
/// its object and its children as its shape. A kinematic body moves only where it is put and pushes dynamic ones
/// aside. Writing the object's transform puts the body there; the simulation then goes on from that pose.
/// </summary>
[Script]
public sealed class Rigidbody : Component
{
    [Stored] private float mass = 1f;
    [Stored] private float drag;
    [Stored] private float angularDrag = 0.05f;
    [Stored] private bool useGravity = true;
    [Stored] private bool isKinematic;
    [Stored] private RigidbodyConstraints constraints;
    [Stored] private RigidbodyInterpolation interpolation;

    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>The simulation's body while enabled.</summary>
    internal JitterBody? Body;

    /// <summary>The pose this body last gave its object, to tell writes by others from its own.</summary>
    internal Vector3 WrittenPosition;

    internal Quaternion WrittenRotation;

    /// <summary>The poses of the last two steps, between which an interpolated body is shown.</summary>
    internal Vector3 PreviousPosition;

    internal Quaternion PreviousRotation;

    internal Vector3 StepPosition;

    internal Quaternion StepRotation;

    internal bool HasWritten;

    /// <summary>The <see cref="SettingsVersion"/> that the simulation's body was last set up from.</summary>
    internal int AppliedVersion = -1;

    /// <summary>Counts changes of the settings that the simulation's body is built from.</summary>
    internal int SettingsVersion { get; private set; }

    [Script]
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(1e-7f, value) : mass;
            SettingsVersion++;
        }
    }

    /// <summary>Slows the body's motion; 0 for none. Velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    [Script]
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? MathF.Max(0f, value) : drag;
            SettingsVersion++;
        }
    }

    [Script]
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : angularDrag;
            SettingsVersion++;
        }
    }

    [Script]
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            SettingsVersion++;
        }
    }

    [Script]
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            SettingsVersion++;
        }
    }

    [Script]
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            SettingsVersion++;
        }
    }

    /// <summary>Whether no rotation at all is simulated.</summary>
    [Script]
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value
            ? constraints | RigidbodyConstraints.FreezeRotation
            : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    [Script]
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    /// <summary>World units per second. A value with a NaN or an infinity is refused.</summary>
    [Script]
    public Vector3 Velocity
    {
        get => Body is { } body ? PhysicsScene.ToNumerics(body.Velocity) : velocity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning("A rigid body's velocity must be finite.", this);
                return;
            }

            velocity = value;
            if (Body is { } body && !isKinematic)
            {
                body.Velocity = PhysicsScene.ToJitter(value);
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    [Script]
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? PhysicsScene.ToNumerics(body.AngularVelocity) : angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Warning("A rigid body's angular velocity must be finite.", this);
                return;
            }

            angularVelocity = value;
            if (Body is { } body && !isKinematic)
            {
                body.AngularVelocity = PhysicsScene.ToJitter(value);
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position in the simulation, which an interpolated object may lag behind.</summary>
    [Script]
    public Vector3 Position
    {
        get => Body is { } body ? PhysicsScene.ToNumerics(body.Position) : Transform.Position;
        set => Transform.Position = value;
    }

    [Script]
    public Quaternion Rotation
    {
        get => Body is { } body ? PhysicsScene.ToNumerics(body.Orientation) : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    [Script]
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>
    /// Pushes the body; a force or an acceleration acts over one fixed step. A vector with a NaN or an infinity is
    /// refused, so that it cannot spoil the simulation.
    /// </summary>
    [Script]
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            Log.Warning("A force on a rigid body must be finite.", this);
            return;
        }

        if (Body is not { } body || isKinematic)
            return;
        var change = mode switch
        {
            ForceMode.Force => force / mass * Time.FixedDelta,
            ForceMode.Acceleration => force * Time.FixedDelta,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        body.Velocity += PhysicsScene.ToJitter(change);
        body.SetActivationState(true);
    }

    [Script]
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to a point at the next step, as a write of its transform does.</summary>
    [Script]
    public void MovePosition(Vector3 position) => Transform.Position = position;

    [Script]
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    [Script]
    public void WakeUp() => Body?.SetActivationState(true);

    [Script]
    public void Sleep() => Body?.SetActivationState(false);

    protected override void OnEnable() => PhysicsScene.Require().Add(this);

    protected override void OnDisable()
    {
        if (Body is { } body)
        {
            velocity = PhysicsScene.ToNumerics(body.Velocity);
            angularVelocity = PhysicsScene.ToNumerics(body.AngularVelocity);
        }

        PhysicsScene.Current?.Remove(this);
    }

    /// <summary>The velocity kept while the body is out of the simulation, which it takes back on entering.</summary>
    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);
}
