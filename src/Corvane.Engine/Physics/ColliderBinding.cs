using Jitter2.Collision.Shapes;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Corvane.Engine.Physics;

/// <summary>A collider's shapes in the simulation, the body that holds them, and what they were built from.</summary>
internal sealed class ColliderBinding
{
    public readonly List<RigidBodyShape> Shapes = [];

    /// <summary>The body holding the shapes: the collider's own static one, or its rigid body's.</summary>
    public JitterBody? Body;

    public bool OwnsBody;

    public int GeometryVersion = -1;

    /// <summary>The collider's pose relative to the body, scale included, when the shapes were built.</summary>
    public Matrix4x4 Pose;

    public PhysicMaterial? Material;
}
