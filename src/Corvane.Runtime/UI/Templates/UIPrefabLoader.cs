namespace Corvane.Runtime.UI.Templates;

/// <summary>
/// A part of a panel left to be built from a template when the panel is first enabled, so that heavy sub-panels cost
/// nothing until they are shown. The scripts ask for the instance with a callback.
/// </summary>
[Script("Game")]
public abstract class UIPrefabLoader : Component
{
    private protected SceneObject? instance;
    private Action<SceneObject>? waitLoad;

    /// <summary>
    /// Calls <paramref name="callback"/> with the instance at once when it exists; otherwise keeps it, in place of
    /// any kept before, for when the instance is made.
    /// </summary>
    [Script]
    public virtual void Wait(Action<SceneObject>? callback)
    {
        if (!instance.IsMissing)
            Tell(callback, instance!);
        else
            waitLoad = callback;
    }

    /// <summary>Makes the instance below this object from a template, and tells the callback kept for it.</summary>
    private protected void Build(SceneObject template)
    {
        instance = (SceneObject)Instantiate(template, Transform);
        var callback = waitLoad;
        waitLoad = null;
        Tell(callback, instance);
    }

    private void Tell(Action<SceneObject>? callback, SceneObject built)
    {
        try
        {
            callback?.Invoke(built);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
