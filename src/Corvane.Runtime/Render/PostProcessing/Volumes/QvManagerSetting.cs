using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.PostProcessing.Layer;

namespace Corvane.Runtime.Render.PostProcessing.Volumes;

/// <summary>
/// The volumes, and for each layer mask a camera has asked for, those on the mask's layers sorted by priority. A
/// mask's list is built on its first request and then kept up to date by registration; it is sorted again only after
/// a volume joined one of its layers.
/// </summary>
public sealed class QvManagerSetting(QvPostProcessManager manager)
{
    public const int k_MaxLayerCount = 32;

    private readonly Dictionary<int, List<QvPostProcessVolume>> m_SortedVolumes = [];
    private readonly List<QvPostProcessVolume> m_Volumes = [];
    private readonly Dictionary<int, bool> m_SortNeeded = [];

    public QvPostProcessManager qvPostProcessManager { get; } = manager;

    public void Register(QvPostProcessVolume volume) => Register(volume, volume.SceneObject.Layer);

    public void Unregister(QvPostProcessVolume volume) => Unregister(volume, volume.SceneObject.Layer);

    public void Register(QvPostProcessVolume volume, int layer)
    {
        m_Volumes.Add(volume);
        foreach (var (mask, list) in m_SortedVolumes)
        {
            if (InMask(mask, layer))
                list.Add(volume);
        }

        SetLayerDirty(layer);
    }

    public void Unregister(QvPostProcessVolume volume, int layer)
    {
        m_Volumes.Remove(volume);
        foreach (var (mask, list) in m_SortedVolumes)
        {
            if (InMask(mask, layer))
                list.Remove(volume);
        }
    }

    public void SetLayerDirty(int layer)
    {
        foreach (var mask in m_SortedVolumes.Keys)
        {
            if (InMask(mask, layer))
                m_SortNeeded[mask] = true;
        }
    }

    /// <summary>The volumes on the mask's layers, by ascending priority.</summary>
    public List<QvPostProcessVolume> GrabVolumes(int mask)
    {
        if (!m_SortedVolumes.TryGetValue(mask, out var list))
        {
            list = [];
            if (m_Volumes.Count == 0)
                return list;
            foreach (var volume in m_Volumes)
            {
                if (!volume.IsMissing && InMask(mask, volume.SceneObject.Layer))
                {
                    list.Add(volume);
                    m_SortNeeded[mask] = true;
                }
            }

            m_SortedVolumes.Add(mask, list);
        }

        if (m_SortNeeded.TryGetValue(mask, out var sort) && sort)
        {
            m_SortNeeded[mask] = false;
            SortByPriority(list);
        }

        return list;
    }

    /// <summary>A stable insertion sort: equal priorities keep their registration order.</summary>
    public static void SortByPriority(List<QvPostProcessVolume> volumes)
    {
        for (var i = 1; i < volumes.Count; i++)
        {
            var volume = volumes[i];
            var j = i - 1;
            for (; j >= 0 && volumes[j].priority > volume.priority; j--)
                volumes[j + 1] = volumes[j];
            volumes[j + 1] = volume;
        }
    }

    /// <summary>Puts every value of the layer's settings back to the base state; override flags and activity stay.</summary>
    public void ReplaceData(QvPostProcessLayer layer)
    {
        var baseSettings = qvPostProcessManager.GetBaseSettings();
        for (var b = 0; b < baseSettings.Count; b++)
        {
            var from = baseSettings[b];
            var into = layer.GetBundle(from.GetType()).settings;
            var source = from.parameters;
            var target = into.parameters;
            var count = Math.Min(source.Count, target.Count);
            for (var i = 0; i < count; i++)
                target[i].SetValue(source[i]);
        }
    }

    /// <summary>The base state, then every enabled global volume of the layer's mask that has a profile and a weight.</summary>
    public void UpdateSettings(QvPostProcessLayer layer, Camera? camera)
    {
        ReplaceData(layer);
        var volumes = GrabVolumes(layer.volumeLayer.Value);
        var effects = layer.GetQvLayerRenderEffect();
        for (var i = 0; i < volumes.Count; i++)
        {
            var volume = volumes[i];
            if (volume.IsMissing || !volume.IsActiveAndEnabled || volume.profileRef is not { IsDestroyed: false } profile
                || volume.weight <= 0f || !volume.isGlobal)
                continue;
            effects.OverrideSettings(profile.settings, Math.Clamp(volume.weight, 0f, 1f));
        }
    }

    public static bool IsVolumeRenderedByCamera(QvPostProcessVolume volume, Camera camera) => true;

    private static bool InMask(int mask, int layer) => layer is >= 0 and < k_MaxLayerCount && (mask & (1 << layer)) != 0;
}
