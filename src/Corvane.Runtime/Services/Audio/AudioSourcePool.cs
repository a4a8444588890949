using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Reused audio sources: a source in use lives under one transform, a free one, switched off and renamed "Free Audio
/// Source", under another. A reused source keeps what the last play set; each play sets all that matters again.
/// </summary>
[Script("Corvane")]
public sealed class AudioSourcePool
{
    /// <summary>The name of a free source's object.</summary>
    public const string FreeName = "Free Audio Source";

    private readonly Transform? usingRoot;
    private readonly Transform? cacheRoot;
    private readonly Stack<AudioSource> cache = new();

    [Script]
    public AudioSourcePool(Transform? usingRoot, Transform? cacheRoot)
    {
        this.usingRoot = usingRoot;
        this.cacheRoot = cacheRoot;
    }

    /// <summary>Free sources waiting for reuse.</summary>
    public int FreeCount => cache.Count;

    public AudioSource Allocate(string name)
    {
        AudioSource? source = null;
        while (source.IsMissing && cache.TryPop(out var cached))
            source = cached;
        if (source.IsMissing)
        {
            source = new SceneObject(name).Add<AudioSource>();
        }
        else
        {
            source!.SceneObject.Name = name;
        }

        source.Transform.SetParent(usingRoot.IsMissing ? null : usingRoot, keepWorldPose: true);
        source.SceneObject.SetActive(true);
        return source;
    }

    public void Free(AudioSource source)
    {
        if (source.IsMissing)
            return;
        source.SceneObject.Name = FreeName;
        source.Transform.SetParent(cacheRoot.IsMissing ? null : cacheRoot, keepWorldPose: true);
        source.Clip = null;
        source.OutputAudioMixerGroup = null;
        source.SceneObject.SetActive(false);
        cache.Push(source);
    }
}
