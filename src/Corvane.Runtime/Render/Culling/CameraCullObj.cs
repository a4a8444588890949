using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Render.Culling;

/// <summary>
/// Marks a scene prop or effect that shows only while it is nearer the main camera than its cull distance and, unless
/// told to test the distance alone, not behind it. It starts hidden, until the next sweep finds it near. On an asset
/// slot only the slot is switched, so that what the scripts spawn there comes and goes while the object stays active.
/// </summary>
public sealed class CameraCullObj : Component
{
    /// <summary>World units from the main camera at which the object is hidden.</summary>
    [Stored] private int cullDistance = 50;

    /// <summary>Hidden by distance only, not also when behind the camera.</summary>
    [Stored] private bool onlyCullDistance;

    private bool isCulled;
    private GameObjectAttach? objAttach;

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

    /// <summary>Hides the object, or its asset slot, by switching it off, or shows it again.</summary>
    public void SetIsCulled(bool culled)
    {
        if (culled == isCulled)
            return;
        isCulled = culled;
        Show(!culled);
    }

    protected override void OnStart()
    {
        objAttach = Get<GameObjectAttach>();
        Show(false);
        isCulled = true;
        CameraCullObjMgr.Instance.AddCullObj(this, SceneObject.Name);
    }

    protected override void OnDestroy() => CameraCullObjMgr.Instance.RemoveCullObj(this);

    private void Show(bool shown)
    {
        // A slot destroyed since the start leaves the object itself to switch.
        if (!objAttach.IsMissing && objAttach is not null)
            objAttach.Enabled = shown;
        else
            SceneObject.SetActive(shown);
    }
}
