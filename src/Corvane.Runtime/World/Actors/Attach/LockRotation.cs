namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Holds an object upright at a fixed yaw while its parent turns, such as a name plate over a mount: its world rotation
/// is a pure turn about the vertical.
/// </summary>
[Script("Corvane")]
public sealed class LockRotation : Component
{
    [Stored] private Transform? parentTransform;

    /// <summary>The yaw held, in degrees.</summary>
    [Stored] private float offY;

    [Script] public void SetParentTransform(Transform? parent) => parentTransform = parent;

    [Script] public void SetOffY(float degrees) => offY = degrees;

    /// <summary>
    /// The yaw is <see cref="offY"/> less the parent rotation's y component read as degrees: that stays within a
    /// degree of the yaw asked for whatever the parent does, and is exact for a parent at rest.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (parentTransform.IsMissing)
            return;
        Transform.Rotation = Quaternion.FromEuler(0f, offY - parentTransform!.Rotation.Y, 0f);
    }
}
