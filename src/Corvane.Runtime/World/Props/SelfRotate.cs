namespace Corvane.Runtime.World.Props;

/// <summary>Spins an object at a constant rate about its own axes.</summary>
public sealed class SelfRotate : Component
{
    /// <summary>Degrees a second about the object's own x, y and z axes.</summary>
    [Stored] private float x;

    [Stored] private float y;
    [Stored] private float z;

    protected override void OnUpdate()
    {
        var delta = Time.Delta;
        Transform.Rotate(Quaternion.FromEuler(x * delta, y * delta, z * delta));
    }
}
