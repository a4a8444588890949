using Corvane.Engine.Assets;
using Corvane.Runtime.Render.PostProcessing.Effects;

namespace Corvane.Runtime.Render.PostProcessing.Profiles;

/// <summary>The effect settings that a volume applies to the cameras that listen to its layer, in authoring order.</summary>
[Script("QvPostProcessing")]
public sealed class QvPostProcessProfile : DataAsset
{
    [Stored][Script] public List<QvPostProcessEffectSettings> settings = [];

    /// <summary>For scripts and authoring tools; nothing here reads or clears it.</summary>
    [Stored][Script] public bool isDirty = true;

    [Script]
    public QvPostProcessProfile()
    {
    }

    /// <summary>True when an entry is of exactly that class.</summary>
    [Script]
    public bool HasSettings(Type type)
    {
        foreach (var entry in settings)
        {
            if (entry is not null && entry.GetType() == type)
                return true;
        }

        return false;
    }

    /// <summary>The first entry that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetSetting<T>() where T : QvPostProcessEffectSettings
    {
        foreach (var entry in settings)
        {
            if (entry is T found)
                return found;
        }

        return null;
    }

    [Script] public QvWave? GetWaveSetting() => HasSettings(typeof(QvWave)) ? GetSetting<QvWave>() : null;

    [Script] public QvDepthOfField? GetDepthOfField() => HasSettings(typeof(QvDepthOfField)) ? GetSetting<QvDepthOfField>() : null;

    [Script] public QvBloom? GetQvBloom() => HasSettings(typeof(QvBloom)) ? GetSetting<QvBloom>() : null;

    [Script] public QvColorGrading? GetClorGrading() => HasSettings(typeof(QvColorGrading)) ? GetSetting<QvColorGrading>() : null;

    /// <summary>
    /// Switches costly effects off on weaker quality levels (0 is the best): bloom stays below level 2, colour grading
    /// only at level 0 and below.
    /// </summary>
    [Script]
    public void SetQualityChange(int quality)
    {
        if (GetQvBloom() is { } bloom)
            bloom.active = quality < 2;
        if (GetClorGrading() is { } grading)
            grading.active = quality <= 0;
    }

    /// <summary>Drops entries whose asset is gone.</summary>
    protected override void OnEnable() => settings.RemoveAll(entry => entry.IsMissing);
}
