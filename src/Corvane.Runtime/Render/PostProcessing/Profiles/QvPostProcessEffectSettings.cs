using Corvane.Engine.Assets;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Parameters;

namespace Corvane.Runtime.Render.PostProcessing.Profiles;

/// <summary>
/// The parameters of one post-processing effect and whether it is on. Volumes blend settings objects of one class
/// pairwise by parameter index, so <see cref="Parameters"/> keeps a fixed order per class: the class's own parameters
/// in declaration order, then <see cref="enabled"/>.
/// </summary>
[Script("QvPostProcessing")]
public abstract class QvPostProcessEffectSettings : DataAsset
{
    /// <summary>Whether these settings take part when their profile is blended; not blended itself.</summary>
    [Stored][Script] public bool active = true;

    /// <summary>Whether the effect renders; on as an override with false, so fresh settings switch the effect off.</summary>
    [Stored][Script] public QvBoolParameter enabled = new(false, true);

    private QvParameterOverride[]? parameterList;

    /// <summary>Every parameter, in blending order; empty until the settings are enabled.</summary>
    public IReadOnlyList<QvParameterOverride> Parameters => parameterList ?? [];

    /// <summary>
    /// Sets every parameter's override flag; with <paramref name="excludeEnabled"/> <see cref="enabled"/> keeps its own.
    /// </summary>
    [Script]
    public void SetAllOverridesTo(bool state, bool excludeEnabled = true)
    {
        foreach (var parameter in Parameters)
        {
            if (excludeEnabled && parameter == enabled)
                continue;
            parameter.overrideState = state;
        }
    }

    /// <summary>Whether the effect is to render in this frame's context.</summary>
    [Script]
    public virtual bool IsEnabledAndSupported(QvPostProcessRenderContext? context) => enabled.value;

    /// <summary>Adds the class's own parameters, in declaration order; the base adds <see cref="enabled"/> after them.</summary>
    protected abstract void CollectParameters(List<QvParameterOverride> into);

    protected override void OnEnable()
    {
        var list = new List<QvParameterOverride>();
        CollectParameters(list);
        list.Add(enabled);
        parameterList = [.. list];
        foreach (var parameter in parameterList)
            parameter.OnEnable();
    }

    protected override void OnDisable()
    {
        if (parameterList is null)
            return;
        foreach (var parameter in parameterList)
            parameter.OnDisable();
    }
}
