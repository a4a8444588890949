namespace Corvane.Runtime.Render.Scenery;

/// <summary>
/// Shows its effects only inside a UI 3D display or on the "UIScene" layer, so that effects made for a model shown in
/// the UI do not play in the world. It checks when its layer changes and when it is moved under another parent.
/// </summary>
[Script("Corvane")]
public sealed class LimitSceneEffects : Component
{
    /// <summary>The UI's model display, known by name, as the UI layers are built apart from the scene's.</summary>
    private const string DisplayTypeName = "UI3DDisplay";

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
        var show = InDisplay() || SceneObject.Layer == GameLayers.UIScene;
        foreach (var effect in effects)
        {
            if (!effect.IsMissing)
                effect!.SetActive(show);
        }
    }

    private bool InDisplay()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.GetAll<Component>())
            {
                if (component.GetType().Name == DisplayTypeName)
                    return true;
            }
        }

        return false;
    }
}
