using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Plays one variant of an item on one pooled source, optionally following a transform. Once finished it has given
/// the source back and holds it no more, so a kept handle can never stop or read the next sound on that source.
/// </summary>
[Script("Corvane", AllMembers = true)]
public class AudioSingleController : AudioSourceController
{
    public AudioSingleController(AudioSourcePool pool, AudioItem item, AudioSubItem subItem, bool loop)
        : base(item, pool, SetUp(pool, item, subItem, loop), item.Delay + subItem.GetDelay(), subItem.GetFadeInTime(),
            subItem.GetFadeOutTime())
    {
    }

    /// <summary>A source from the pool, set up for the variant.</summary>
    private static AudioSource SetUp(AudioSourcePool pool, AudioItem item, AudioSubItem subItem, bool loop)
    {
        var source = pool.Allocate(item.Name);
        item.SetupAudioSource(source, subItem);
        source.Loop = loop;
        return source;
    }
}
