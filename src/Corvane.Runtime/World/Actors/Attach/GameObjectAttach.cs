using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Render.Quality;

namespace Corvane.Runtime.World.Actors.Attach;

/// <summary>
/// Marks a spot where an effect or decoration asset belongs. It loads nothing itself: it names the asset and tells the
/// scripts, through the event dispatcher, when the spot becomes live (after its delay), when it goes dormant and when
/// it is destroyed; the scripts spawn and free what stands there.
/// </summary>
[Script("Game")]
public sealed class GameObjectAttach : Component
{
    /// <summary>Real seconds between becoming live and the enable report.</summary>
    [Script][Stored] public float delayTime;

    /// <summary>The spot is switched off: no enable reports.</summary>
    [Stored] private bool isDisableEffect;

    /// <summary>Quality level forced on the spawned asset; -1 follows the global level.</summary>
    [Stored] private int effectOverrideQualityLevel = -1;

    [Stored] private AssetID asset;

    /// <summary>For the scripts' spawning code; nothing here reads it.</summary>
    [Script][Stored] public bool IsSyncLayer = true;

    private bool disable;

    [Script]
    public string? BundleName
    {
        get => asset.BundleName;
        set => asset.BundleName = value;
    }

    [Script]
    public string? AssetName
    {
        get => asset.AssetName;
        set => asset.AssetName = value;
    }

    /// <summary>A write stores only an identifier that differs from the current one.</summary>
    [Script]
    public AssetID Asset
    {
        get => asset;
        set
        {
            if (!asset.Equals(value))
                asset = value;
        }
    }

    /// <summary>The quality level forced on what is spawned here; -1 follows the global level.</summary>
    public int EffectOverrideQualityLevel => effectOverrideQualityLevel;

    /// <summary>
    /// Told by the scripts of the object they spawned here: a quality control on it is pinned to this spot's level,
    /// or follows the global level again when that is -1.
    /// </summary>
    [Script]
    public void OnLoadComplete(SceneObject? spawned)
    {
        if (spawned.IsMissing || spawned?.Get<QualityControlActive>() is not { } control)
            return;
        if (effectOverrideQualityLevel == -1)
            control.ResetOverrideLevel();
        else
            control.SetOverrideLevel(effectOverrideQualityLevel);
    }

    /// <summary>Switches the spot off (a disable report at once) or on again (the delayed enable report).</summary>
    [Script]
    public void SetIsDisableEffect(bool isDisableEffect)
    {
        this.isDisableEffect = isDisableEffect;
        if (EventDispatcher.Instance is not { } dispatcher)
            return;
        if (isDisableEffect)
            dispatcher.OnGameObjAttachDisable(this);
        else
            ReportEnableLater();
    }

    [Script]
    public void SetIsSceneOptimize(bool isDisableEffect, int effectOverrideQualityLevel)
    {
        this.effectOverrideQualityLevel = effectOverrideQualityLevel;
        SetIsDisableEffect(isDisableEffect);
    }

    [Script] public bool IsSceneOptimize() => isDisableEffect;

    protected override void OnEnable()
    {
        ReportEnableLater();
        disable = false;
    }

    protected override void OnDisable()
    {
        EventDispatcher.Instance?.OnGameObjAttachDisable(this);
        disable = true;
    }

    protected override void OnDestroy() => EventDispatcher.Instance?.OnGameObjAttachDestroyed(this);

    private void ReportEnableLater()
    {
        if (isDisableEffect)
            return;
        Scheduler.Delay(ReportEnable, delayTime);
    }

    /// <summary>Only a spot that is still live when its delay ends is reported; its parents' flags are not asked.</summary>
    private void ReportEnable()
    {
        if (IsDestroyed || IsBeingDestroyed || !Enabled || isDisableEffect || disable)
            return;
        if (EventDispatcher.Instance is { } dispatcher && SceneObject.ActiveSelf)
            dispatcher.OnGameObjAttachEnable(this);
    }
}
