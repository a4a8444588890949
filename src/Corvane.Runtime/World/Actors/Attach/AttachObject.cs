using Corvane.Engine.Particles;
using Corvane.Runtime.UI.Ordering;
using Corvane.Runtime.World.Props;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Keeps an effect on a bone after each frame's animation, at its own offset scaled with the bone, turned with the
/// bone or, when asked, with the local rotation of the bone's parent. Body types may place it differently.
/// </summary>
[Script("Corvane")]
public sealed class AttachObject : Component
{
    [Stored] private PhysiqueConfig[] physiqueConfig = [];

    /// <summary>Turn with the attached bone's parent's local rotation rather than the bone's world rotation.</summary>
    [Stored] private bool isAutoRotateParent;

    private Transform? attached;
    private Transform? rotateParent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;

    public Transform? Attached => attached;

    [Script]
    public void SetAttached(Transform? target)
    {
        attached = target;
        if (isAutoRotateParent)
            rotateParent = target?.Parent;
    }

    [Script]
    public void CleanAttached()
    {
        attached = null;
        rotateParent = null;
    }

    /// <summary>Takes the local pose of the first body type <paramref name="prof"/>; none matching, nothing.</summary>
    [Script]
    public void SetTransform(int prof)
    {
        foreach (var config in physiqueConfig)
        {
            if (config.Prof != prof)
                continue;
            localPosition = config.Position;
            localRotation = Quaternion.FromEuler(config.Rotation);
            Transform.SetLocalPose(localPosition, localRotation);
            Transform.LocalScale = config.Scale;
            return;
        }
    }

    protected override void OnCreate()
    {
        localPosition = Transform.LocalPosition;
        localRotation = Transform.LocalRotation;
        if (GetInChildren<TrailRenderer>() is not null)
            SceneObject.GetOrAdd<TrailRendererController>();
        EffectOrderGroup.RefreshRenderOrder(SceneObject);
    }

    protected override void OnLateUpdate()
    {
        if (attached.IsMissing)
            return;
        var scale = attached!.LossyScale;
        var offset = new Vector3(scale.X * localPosition.X, scale.Y * localPosition.Y, scale.Z * localPosition.Z);
        Transform.Position = attached.Position + attached.Rotation.Rotate(offset);
        var turn = rotateParent.IsMissing ? attached.Rotation : rotateParent!.LocalRotation;
        Transform.Rotation = turn * localRotation;
    }
}
