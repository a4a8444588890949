using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>Marks a part of the scene whose renderer wrappers a scene-wide colour fade walks.</summary>
[Script("Corvane")]
public sealed class SceneRenderers : Component
{
    /// <summary>The running engine's live ones, in the order they were made.</summary>
    private static LinkedList<SceneRenderers> SceneRenderersList =>
        EngineModules.Current.Get<Live>();

    private CorvaneRenderer[]? renderers;
    private LinkedListNode<SceneRenderers>? node;

    /// <summary>The live parts, in the order they woke.</summary>
    public static IEnumerable<SceneRenderers> Instances => SceneRenderersList;

    /// <summary>The wrappers on the object and below, inactive ones too, looked up once: later ones are not seen.</summary>
    public CorvaneRenderer[] Renderers => renderers ??= [.. SceneObject.GetAllInChildren<CorvaneRenderer>(includeInactive: true)];

    protected override void OnCreate() => node = SceneRenderersList.AddLast(this);

    protected override void OnDestroy()
    {
        node?.List?.Remove(node);
        node = null;
    }

    /// <summary>The running engine's live scene renderers.</summary>
    private sealed class Live : LinkedList<SceneRenderers>;
}
