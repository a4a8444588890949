namespace Corvane.Engine.Physics;

/// <summary>What a collision hook hears of a contact: the other side, where they touch and how fast they met.</summary>
[Script]
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    [Script] public Collider Collider { get; }

    [Script] public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    [Script] public SceneObject SceneObject => Collider.SceneObject;

    [Script] public Transform Transform => Collider.Transform;

    /// <summary>A point of the contact, in world space.</summary>
    [Script] public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider toward the one that hears of it.</summary>
    [Script] public Vector3 Normal { get; }

    /// <summary>The velocity of this side relative to the other's when they met.</summary>
    [Script] public Vector3 RelativeVelocity { get; }
}
