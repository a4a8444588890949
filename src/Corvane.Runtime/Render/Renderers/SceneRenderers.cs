namespace Corvane.Runtime.Render.Renderers;

/// <summary>
/// A group of scenery renderers: the <see cref="CorvaneRenderer"/>s of its object and everything below it. Every live
/// group is listed, so that effects over the whole scenery, such as a scene fade, reach them all.
/// </summary>
[Script("Corvane")]
public sealed class SceneRenderers : Component
{
    private static readonly List<SceneRenderers> instances = [];

    private CorvaneRenderer[]? renderers;

    /// <summary>The groups that exist now, in the order they were made.</summary>
    public static IReadOnlyList<SceneRenderers> Instances => instances;

    /// <summary>The wrappers of the group, inactive ones too, gathered on first use.</summary>
    [Script]
    public CorvaneRenderer[] Renderers => renderers ??= [.. SceneObject.GetAllInChildren<CorvaneRenderer>(includeInactive: true)];

    protected override void OnCreate() => instances.Add(this);

    protected override void OnDestroy() => instances.Remove(this);
}
