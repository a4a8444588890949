namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>Turns an object's forward axis to a target after each frame's animation, keeping world up.</summary>
[Script("Corvane")]
public class LookTarget : Component
{
    [Stored] private Transform? target;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void OnLateUpdate()
    {
        if (target.IsMissing)
            return;
        Transform.Rotation = Quaternion.LookRotation(target!.Position - Transform.Position, Vector3.Up);
    }
}

/// <summary>The same look-at under the name that content of the cutscenes uses.</summary>
[Script("Corvane")]
public sealed class LookAtConstraint : LookTarget;
