namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Cancels its parent's world rotation whenever the parent's yaw changes, so that an effect keeps its world bearing
/// while riding on a turning object. Without a parent it does nothing.
/// </summary>
[Script("Corvane")]
public sealed class AttachObjectExtent : Component
{
    /// <summary>Keeps the object out of the automatic effect sorting-order groups.</summary>
    [Stored("IsnAutoInOrderGroup")] private bool isnAutoInOrderGroup;

    [Stored] private bool isAutoRotateParent;

    private float eulerAnglesY;

    /// <summary>Kept out of the automatic effect sorting-order groups.</summary>
    public bool IsOutOfOrderGroups => isnAutoInOrderGroup;

    protected override void OnLateUpdate()
    {
        if (!isAutoRotateParent || Transform.Parent is not { } parent)
            return;
        var euler = parent.Rotation.EulerAngles;
        if (euler.Y == eulerAnglesY)
            return;
        eulerAnglesY = euler.Y;
        Transform.LocalRotation = Quaternion.FromEuler(-euler.X, -euler.Y, -euler.Z);
    }
}
