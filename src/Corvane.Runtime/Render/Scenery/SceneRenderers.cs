using Corvane.Runtime.Render.Renderers;

namespace Corvane.Runtime.Render.Scenery;

/// <summary>Marks a part of the scene whose renderer wrappers a scene-wide colour fade walks.</summary>
[Script("Corvane")]
public sealed class SceneRenderers : Component
{
    private static readonly LinkedList<SceneRenderers> sceneRenderersList = new();

    private CorvaneRenderer[]? renderers;
    private LinkedListNode<SceneRenderers>? node;

    /// <summary>The live parts, in the order they woke.</summary>
    public static IEnumerable<SceneRenderers> Instances => sceneRenderersList;

    /// <summary>The wrappers on the object and below, inactive ones too, looked up once: later ones are not seen.</summary>
    public CorvaneRenderer[] Renderers => renderers ??= [.. SceneObject.GetAllInChildren<CorvaneRenderer>(includeInactive: true)];

    protected override void OnCreate() => node = sceneRenderersList.AddLast(this);

    protected override void OnDestroy()
    {
        if (node?.List is not null)
            sceneRenderersList.Remove(node);
        node = null;
    }
}
