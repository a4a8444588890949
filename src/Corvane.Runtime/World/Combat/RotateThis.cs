namespace Corvane.Runtime.World.Combat;

/// <summary>Spins its object about its own axes, as a thrown blade or a spinning orb does.</summary>
[Script("Corvane")]
public sealed class RotateThis : Component
{
    /// <summary>Degrees a second about the object's own x axis.</summary>
    [Stored] private float rotationSpeedX = 90f;

    [Stored] private float rotationSpeedY;
    [Stored] private float rotationSpeedZ;

    private Vector3 rotationVec;

    protected override void OnStart() => rotationVec = new Vector3(rotationSpeedX, rotationSpeedY, rotationSpeedZ);

    protected override void OnUpdate()
    {
        var turn = rotationVec * Time.Delta;
        Transform.Rotate(Quaternion.FromEuler(turn.X, turn.Y, turn.Z));
    }
}
