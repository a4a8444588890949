/*
 * Keeps an ordered list of a layer's effects that are not builtin and records the active ones in
 * that order. InitBundles must run first, since it fills the map that the other methods look up by
 * event. The layer then asks HasActiveEffects, and on true calls RenderInjectionPoint, which sets
 * up an output target and leaves the chaining of effects to RenderList. Target ids come from the
 * layer's pool, and the context's source and destination carry the image from one step to the
 * next.
 */
using Corvane.Runtime.Render.PostProcessing.Parameters;

namespace Corvane.Runtime.Render.PostProcessing.Layer;

/// <summary>Names a layer's bundle of one settings class, by the class's full name, in an effect list.</summary>
public sealed class SerializedBundleRef
{
    public string? assemblyQualifiedName;
    public QvPostProcessBundle? bundle;
}

/// <summary>Compares events by value, so that a map keyed by them never boxes.</summary>
public sealed class PostProcessEventComparer : IEqualityComparer<QvPostProcessEvent>
{
    public bool Equals(QvPostProcessEvent x, QvPostProcessEvent y) => x == y;

    public int GetHashCode(QvPostProcessEvent obj) => (int)obj;
}

/// <summary>The after-stack point of a layer: the effects that run after the builtin ones, chained through two targets.</summary>
[Script("QvPostProcessing")]
public sealed class QvLayerRenderInjection(QvPostProcessLayer layer)
{
    private readonly List<QvPostProcessEffectRenderer> activeEffects = [];
    private readonly List<Engine.Graphics.Rendering.RenderTargetIdentifier> targets = [];
    private List<SerializedBundleRef>? afterStackBundles;

    public Dictionary<QvPostProcessEvent, List<SerializedBundleRef>> SortedBundles { get; set; } =
        new(new PostProcessEventComparer());

    public QvPostProcessLayer QvPostProcessLayer { get; } = layer;

    public void InitBundles()
    {
        // The same list is reused on a repeated call, so the order of its entries survives.
        afterStackBundles ??= [];
        UpdateBundleSortList(afterStackBundles, QvPostProcessEvent.AfterStack);
        SortedBundles = new Dictionary<QvPostProcessEvent, List<SerializedBundleRef>>(new PostProcessEventComparer())
        {
            [QvPostProcessEvent.AfterStack] = afterStackBundles,
        };
    }

    /// <summary>Keeps the list's order, drops entries whose effect is gone and appends new effects at its end.</summary>
    public void UpdateBundleSortList(List<SerializedBundleRef> sortedList, QvPostProcessEvent evt)
    {
        var effects = new List<QvPostProcessBundle>();
        foreach (var bundle in QvPostProcessLayer.GetBundles().Values)
        {
            if (bundle.Attribute.eventType == evt && !bundle.Attribute.builtinEffect)
                effects.Add(bundle);
        }

        // Matching is by name, so an entry that already exists keeps its place even when its
        // bundle object is a new one.
        sortedList.RemoveAll(entry => effects.TrueForAll(b => b.Settings.GetType().FullName != entry.assemblyQualifiedName));
        foreach (var bundle in effects)
        {
            var name = bundle.Settings.GetType().FullName;
            if (!sortedList.Exists(entry => entry.assemblyQualifiedName == name))
                sortedList.Add(new SerializedBundleRef { assemblyQualifiedName = name });
        }

        // Entries just appended have only a name, and kept ones may hold an earlier bundle, so
        // every entry is bound again here.
        foreach (var entry in sortedList)
            entry.bundle = effects.Find(b => b.Settings.GetType().FullName == entry.assemblyQualifiedName);
    }

    public bool HasActiveEffects(QvPostProcessEvent evt, QvPostProcessRenderContext context)
    {
        if (!SortedBundles.TryGetValue(evt, out var list))
            return false;
        foreach (var entry in list)
        {
            if (Counts(entry, context))
                return true;
        }

        return false;
    }

    /// <summary>Renders the event's effects into a temporary of their own, which becomes the next source; returns its id.</summary>
    public int RenderInjectionPoint(QvPostProcessEvent evt, QvPostProcessRenderContext context, string marker,
        int releaseTargetAfterUse = -1)
    {
        // The caller has to release this id once it has read the image; the layer passes it to
        // RenderFinalPass for that.
        var temporary = QvPostProcessLayer.GetTargetPool().Get();
        var finalDestination = context.Destination;
        var cmd = context.Command!;
        context.GetScreenSpaceTemporaryRT(cmd, temporary, 0, context.SourceFormat);
        context.Destination = temporary;
        // The indexer throws for an event without a list, whereas HasActiveEffects returns false
        // for one.
        RenderList(SortedBundles[evt], context, marker);
        // RenderList may leave the context on the last link of its chain, so both ends are set
        // again here.
        context.Source = temporary;
        context.Destination = finalDestination;
        if (releaseTargetAfterUse > -1)
            cmd.ReleaseTemporaryRT(releaseTargetAfterUse);
        return temporary;
    }

    public void RenderList(List<SerializedBundleRef> list, QvPostProcessRenderContext context, string marker)
    {
        var cmd = context.Command!;
        cmd.BeginSample(marker);
        // The list is a field reused by every call, so the renderers of the previous recording
        // must go first.
        activeEffects.Clear();
        foreach (var entry in list)
        {
            if (Counts(entry, context))
                activeEffects.Add(entry.bundle!.Renderer);
        }

        var count = activeEffects.Count;
        if (count == 1)
        {
            // A single effect reads the context's source and writes its destination directly, with
            // no target in between.
            activeEffects[0].Render(context);
        }
        else
        {
            targets.Clear();
            targets.Add(context.Source);
            var pool = QvPostProcessLayer.GetTargetPool();
            var a = pool.Get();
            var b = pool.Get();
            // Effect i reads targets[i] and writes targets[i + 1], so alternating a and b keeps an
            // effect from reading the target it writes. With three effects the list is source, a,
            // b, destination; with two it is source, a, destination.
            for (var i = 0; i < count - 1; i++)
                targets.Add(i % 2 == 0 ? a : b);
            targets.Add(context.Destination);
            context.GetScreenSpaceTemporaryRT(cmd, a, 0, context.SourceFormat);
            // Target b first appears in the chain at three effects, so its allocation and its
            // release below must keep the same condition.
            if (count > 2)
                context.GetScreenSpaceTemporaryRT(cmd, b, 0, context.SourceFormat);
            for (var i = 0; i < count; i++)
            {
                context.Source = targets[i];
                context.Destination = targets[i + 1];
                activeEffects[i].Render(context);
            }

            cmd.ReleaseTemporaryRT(a);
            if (count > 2)
                cmd.ReleaseTemporaryRT(b);
        }

        cmd.EndSample(marker);
    }

    /// <summary>
    /// HasActiveEffects and RenderList share this test, so a true answer from the first means the
    /// second finds something to draw. It also rules out a null bundle, which RenderList relies on
    /// when it reads the renderer.
    /// </summary>
    private static bool Counts(SerializedBundleRef entry, QvPostProcessRenderContext context) =>
        entry.bundle is { } bundle && bundle.Settings.IsEnabledAndSupported(context)
        && (!context.IsSceneView || bundle.Attribute.allowInSceneView);
}
