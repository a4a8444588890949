using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Render.Culling;

/// <summary>
/// Marks a scene prop or effect that shows only while it is nearer the main camera than its cull distance and, unless
/// told to test the distance alone, not behind it. It starts hidden, until the next sweep finds it near.
/// </summary>
public sealed class CameraCullObj : Component
{
    /// <summary>World units from the main camera at which the object is hidden.</summary>
    [Stored] private int cullDistance = 50;

    /// <summary>Hidden by distance only, not also when behind the camera.</summary>
    [Stored] private bool onlyCullDistance;

    private bool isCulled;

    public bool IsCulled => isCulled;

    public void RefreshCullStatus()
    {
        if (Camera.Main is not { } camera)
            return;
        var d = camera.Transform.Position - Transform.Position;
        var culled = d.LengthSquared() >= (float)cullDistance * cullDistance;
        if (!culled && !onlyCullDistance)
            culled = Vector3.Dot(d, camera.Transform.Forward) > 0f;
        SetIsCulled(culled);
    }

    /// <summary>Hides the object by switching it off, or shows it again.</summary>
    public void SetIsCulled(bool culled)
    {
        if (culled == isCulled)
            return;
        isCulled = culled;
        SceneObject.SetActive(!culled);
    }

    protected override void OnStart()
    {
        SceneObject.SetActive(false);
        isCulled = true;
        CameraCullObjMgr.Instance.AddCullObj(this, SceneObject.Name);
    }

    protected override void OnDestroy() => CameraCullObjMgr.Instance.RemoveCullObj(this);
}
