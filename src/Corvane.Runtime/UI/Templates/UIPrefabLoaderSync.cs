namespace Corvane.Runtime.UI.Templates;

/// <summary>Holds its template itself, and builds the instance below itself when enabled without one.</summary>
[Script("Game")]
public sealed class UIPrefabLoaderSync : UIPrefabLoader
{
    [Stored] private SceneObject? prefab;

    protected override void OnEnable()
    {
        if (!instance.IsMissing)
            return;
        if (prefab.IsMissing)
        {
            Log.Error($"UIPrefabLoaderSync on {SceneObject.Name} has no template.", this);
            return;
        }

        Build(prefab!);
    }
}
