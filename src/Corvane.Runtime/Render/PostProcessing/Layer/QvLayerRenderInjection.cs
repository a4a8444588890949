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
    private readonly List<QvPostProcessEffectRenderer> m_ActiveEffects = [];
    private readonly List<Engine.Graphics.Rendering.RenderTargetIdentifier> m_Targets = [];
    private List<SerializedBundleRef>? m_AfterStackBundles;

    public Dictionary<QvPostProcessEvent, List<SerializedBundleRef>> sortedBundles { get; set; } =
        new(new PostProcessEventComparer());

    public QvPostProcessLayer qvPostProcessLayer { get; } = layer;

    public void InitBundles()
    {
        m_AfterStackBundles ??= [];
        UpdateBundleSortList(m_AfterStackBundles, QvPostProcessEvent.AfterStack);
        sortedBundles = new Dictionary<QvPostProcessEvent, List<SerializedBundleRef>>(new PostProcessEventComparer())
        {
            [QvPostProcessEvent.AfterStack] = m_AfterStackBundles,
        };
    }

    /// <summary>Keeps the list's order, drops entries whose effect is gone and appends new effects at its end.</summary>
    public void UpdateBundleSortList(List<SerializedBundleRef> sortedList, QvPostProcessEvent evt)
    {
        var effects = new List<QvPostProcessBundle>();
        foreach (var bundle in qvPostProcessLayer.GetBundles().Values)
        {
            if (bundle.attribute.eventType == evt && !bundle.attribute.builtinEffect)
                effects.Add(bundle);
        }

        sortedList.RemoveAll(entry => effects.TrueForAll(b => b.settings.GetType().FullName != entry.assemblyQualifiedName));
        foreach (var bundle in effects)
        {
            var name = bundle.settings.GetType().FullName;
            if (!sortedList.Exists(entry => entry.assemblyQualifiedName == name))
                sortedList.Add(new SerializedBundleRef { assemblyQualifiedName = name });
        }

        foreach (var entry in sortedList)
            entry.bundle = effects.Find(b => b.settings.GetType().FullName == entry.assemblyQualifiedName);
    }

    public bool HasActiveEffects(QvPostProcessEvent evt, QvPostProcessRenderContext context)
    {
        if (!sortedBundles.TryGetValue(evt, out var list))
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
        var temporary = qvPostProcessLayer.GetTargetPool().Get();
        var finalDestination = context.destination;
        var cmd = context.command!;
        context.GetScreenSpaceTemporaryRT(cmd, temporary, 0, context.sourceFormat);
        context.destination = temporary;
        RenderList(sortedBundles[evt], context, marker);
        context.source = temporary;
        context.destination = finalDestination;
        if (releaseTargetAfterUse > -1)
            cmd.ReleaseTemporaryRT(releaseTargetAfterUse);
        return temporary;
    }

    public void RenderList(List<SerializedBundleRef> list, QvPostProcessRenderContext context, string marker)
    {
        var cmd = context.command!;
        cmd.BeginSample(marker);
        m_ActiveEffects.Clear();
        foreach (var entry in list)
        {
            if (Counts(entry, context))
                m_ActiveEffects.Add(entry.bundle!.renderer);
        }

        var count = m_ActiveEffects.Count;
        if (count == 1)
        {
            m_ActiveEffects[0].Render(context);
        }
        else
        {
            m_Targets.Clear();
            m_Targets.Add(context.source);
            var pool = qvPostProcessLayer.GetTargetPool();
            var a = pool.Get();
            var b = pool.Get();
            for (var i = 0; i < count - 1; i++)
                m_Targets.Add(i % 2 == 0 ? a : b);
            m_Targets.Add(context.destination);
            context.GetScreenSpaceTemporaryRT(cmd, a, 0, context.sourceFormat);
            if (count > 2)
                context.GetScreenSpaceTemporaryRT(cmd, b, 0, context.sourceFormat);
            for (var i = 0; i < count; i++)
            {
                context.source = m_Targets[i];
                context.destination = m_Targets[i + 1];
                m_ActiveEffects[i].Render(context);
            }

            cmd.ReleaseTemporaryRT(a);
            if (count > 2)
                cmd.ReleaseTemporaryRT(b);
        }

        cmd.EndSample(marker);
    }

    private static bool Counts(SerializedBundleRef entry, QvPostProcessRenderContext context) =>
        entry.bundle is { } bundle && bundle.settings.IsEnabledAndSupported(context)
        && (!context.isSceneView || bundle.attribute.allowInSceneView);
}
