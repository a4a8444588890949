/*
 * Registers a pre-cull callback with the command-buffer hub when enabled and removes it when
 * destroyed; each call checks its preconditions, then leaves the work to the profile.
 */
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The sky dome: before each hooked camera culls, its profile puts the suns in that camera's sky and publishes the
/// atmosphere's constants.
/// </summary>
public sealed class QvSkySphere : Component
{
    [Stored("qvSkyProfile")] private QvSkyProfile? qvSkyProfile;

    private Action<Camera>? preCull;
    private bool warnedProfile;

    public QvSkyProfile? SkyProfile { get => qvSkyProfile; set => qvSkyProfile = value; }

    /// <summary>
    /// Must be set before OnEnable, which hands it to the hub without a null check.
    /// </summary>
    protected override void OnCreate() => preCull = PreCull;

    protected override void OnEnable()
    {
        if (QvCommandBufferManager.Instance is { } hub)
            hub.RegisterPreCull(preCull!, this);
    }

    protected override void OnDestroy() => QvCommandBufferManager.Instance?.UnregisterPreCull(this);

    private void PreCull(Camera camera)
    {
        if (qvSkyProfile is not { IsMissing: false } profile)
        {
            if (!warnedProfile)
            {
                warnedProfile = true;
                Log.Warning("The sky sphere has no sky profile; the suns are not placed", this);
            }
            return;
        }
        // Disabling does not unregister the callback, so the enabled check keeps a disabled dome
        // from moving suns.
        if (camera.IsMissing || !IsActiveAndEnabled || QvLightManager.Instance is not { } manager)
            return;
        // Reading SunPerspective also fills the cache that QvLightManager.SunForCamera returns;
        // when it is null, the Mie constants stay unset.
        profile.UpdateSkySphere(camera, null, SceneObject, manager.SunPerspective);
    }
}
