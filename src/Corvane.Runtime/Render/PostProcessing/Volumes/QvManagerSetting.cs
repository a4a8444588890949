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
    public const int MaxLayerCount = 32;

    private readonly Dictionary<int, List<QvPostProcessVolume>> sortedVolumes = [];
    private readonly List<QvPostProcessVolume> volumes = [];
    private readonly Dictionary<int, bool> sortNeeded = [];

    public QvPostProcessManager QvPostProcessManager { get; } = manager;

    public void Register(QvPostProcessVolume volume) => Register(volume, volume.SceneObject.Layer);

    public void Unregister(QvPostProcessVolume volume) => Unregister(volume, volume.SceneObject.Layer);

    public void Register(QvPostProcessVolume volume, int layer)
    {
        volumes.Add(volume);
        foreach (var (mask, list) in sortedVolumes)
        {
            if (InMask(mask, layer))
                list.Add(volume);
        }

        SetLayerDirty(layer);
    }

    public void Unregister(QvPostProcessVolume volume, int layer)
    {
        volumes.Remove(volume);
        foreach (var (mask, list) in sortedVolumes)
        {
            if (InMask(mask, layer))
                list.Remove(volume);
        }
    }

    public void SetLayerDirty(int layer)
    {
        foreach (var mask in sortedVolumes.Keys)
        {
            if (InMask(mask, layer))
                sortNeeded[mask] = true;
        }
    }

    /// <summary>The volumes on the mask's layers, by ascending priority.</summary>
    public List<QvPostProcessVolume> GrabVolumes(int mask)
    {
        if (!sortedVolumes.TryGetValue(mask, out var list))
        {
            list = [];
            if (volumes.Count == 0)
                return list;
            foreach (var volume in volumes)
            {
                if (!volume.IsMissing && InMask(mask, volume.SceneObject.Layer))
                {
                    list.Add(volume);
                    sortNeeded[mask] = true;
                }
            }

            sortedVolumes.Add(mask, list);
        }

        if (sortNeeded.TryGetValue(mask, out var sort) && sort)
        {
            sortNeeded[mask] = false;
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
        var baseSettings = QvPostProcessManager.GetBaseSettings();
        for (var b = 0; b < baseSettings.Count; b++)
        {
            var from = baseSettings[b];
            var into = layer.GetBundle(from.GetType()).Settings;
            var source = from.Parameters;
            var target = into.Parameters;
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
            if (volume.IsMissing || !volume.IsActiveAndEnabled || volume.ProfileRef is not { IsDestroyed: false } profile
                || volume.weight <= 0f || !volume.isGlobal)
                continue;
            effects.OverrideSettings(profile.settings, Math.Clamp(volume.weight, 0f, 1f));
        }
    }

    public static bool IsVolumeRenderedByCamera(QvPostProcessVolume volume, Camera camera) => true;

    private static bool InMask(int mask, int layer) => layer is >= 0 and < MaxLayerCount && (mask & (1 << layer)) != 0;
}
