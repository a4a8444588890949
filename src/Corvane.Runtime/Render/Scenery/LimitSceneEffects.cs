using Corvane.Runtime.UI.Embedding;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>
/// Shows its effects only inside a UI 3D display or on the "UIScene" layer, so that effects made for a model shown in
/// the UI do not play in the world. It checks when its layer changes and when it is moved under another parent.
/// </summary>
[Script("Corvane")]
public sealed class LimitSceneEffects : Component
{
    [Stored] private SceneObject?[] effects = [];

    private int curLayer;

    public SceneObject?[] Effects { get => effects; set => effects = value ?? []; }

    protected override void OnUpdate()
    {
        if (SceneObject.Layer == curLayer)
            return;
        curLayer = SceneObject.Layer;
        Check();
    }

    protected override void OnParentChanged() => Check();

    private void Check()
    {
        // A display on an inactive ancestor still counts: the effects wait there for it to show.
        var show = GetInParent<UI3DDisplay>(includeInactive: true) is not null
                   || SceneObject.Layer == GameLayers.UIScene;
        foreach (var effect in effects)
        {
            if (!effect.IsMissing)
                effect!.SetActive(show);
        }
    }
}
