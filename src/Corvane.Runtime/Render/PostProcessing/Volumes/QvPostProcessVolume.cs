using Corvane.Engine.Assets;
using Corvane.Runtime.Render.PostProcessing.Profiles;

namespace Corvane.Runtime.Render.PostProcessing.Volumes;

/// <summary>
/// Places a post-processing profile in the scene for the cameras whose layers listen to this object's layer. Only
/// global volumes are blended, lowest priority first, each by its weight; <see cref="blendDistance"/> is kept for
/// content and has no effect.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessVolume : Component
{
    [Stored][Script] public QvPostProcessProfile? sharedProfile;

    /// <summary>Lower priorities are applied first, so a higher one wins where both override a value.</summary>
    [Stored][Script] public float priority;

    /// <summary>The blend factor, clamped to 0..1 when used; 0 or less skips the volume.</summary>
    [Stored][Script] public float weight = 1f;

    [Stored][Script] public bool isGlobal;

    [Stored][Script] public float blendDistance;

    /// <summary>The layer the volume registered with, so that it leaves the same lists it joined.</summary>
    private int registeredLayer = -1;

    private QvPostProcessProfile? internalProfile;

    /// <summary>
    /// The volume's own profile: on first read, a copy of the shared one made of clones of its settings, so that
    /// changes through it never reach the shared asset. Setting it takes the profile given as the copy.
    /// </summary>
    [Script(Name = "profile")]
    public QvPostProcessProfile Profile
    {
        get
        {
            if (internalProfile is { IsDestroyed: false } own)
                return own;
            var copy = DataAsset.Create<QvPostProcessProfile>();
            if (sharedProfile is { IsDestroyed: false } shared)
            {
                copy.Name = shared.Name + " (Instance)";
                foreach (var settings in shared.settings)
                {
                    if (!settings.IsMissing)
                        copy.settings.Add(EngineObject.Instantiate(settings));
                }
            }

            internalProfile = copy;
            return copy;
        }
        set => internalProfile = value;
    }

    /// <summary>The profile that blending uses: the copy if there is one, else the shared asset.</summary>
    public QvPostProcessProfile? ProfileRef => internalProfile is { IsDestroyed: false } own ? own : sharedProfile;

    [Script] public bool HasInstantiatedProfile() => internalProfile is { IsDestroyed: false };

    protected override void OnEnable()
    {
        registeredLayer = SceneObject.Layer;
        QvPostProcessManager.Instance.GetQvManagerSetting().Register(this, registeredLayer);
    }

    protected override void OnDisable()
    {
        QvPostProcessManager.Instance.GetQvManagerSetting().Unregister(this, registeredLayer);
        registeredLayer = -1;
    }
}
