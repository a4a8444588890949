namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Keeps an object at an offset from a target after each frame's animation: turned by the target and then by its own
/// Euler rotation. Attach skins bind their equipment's effect spots to bones with it.
/// </summary>
[Script("Corvane")]
public class AttachTransform : Component
{
    [Script][Stored] public Transform? target;

    /// <summary>Offset in the target's frame.</summary>
    [Script][Stored] public Vector3 offset;

    /// <summary>Euler angles in degrees, after the target's rotation.</summary>
    [Script][Stored] public Vector3 rotation;

    protected override void OnLateUpdate()
    {
        if (target.IsMissing)
            return;
        var turn = target!.Rotation;
        Transform.Rotation = turn * Quaternion.FromEuler(rotation);
        Transform.Position = target.Position + turn.Rotate(offset);
    }
}

/// <summary>The same follower under the name that content of the cutscenes uses.</summary>
[Script("Corvane")]
public sealed class FollowConstraint : AttachTransform;
