using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Plays one variant of an item on one pooled source, optionally following a transform. Once finished it has given
/// the source back and holds it no more, so a kept handle can never stop or read the next sound on that source.
/// </summary>
[Script("Corvane", AllMembers = true)]
public class AudioSingleController : IAudioController
{
    private readonly AudioItem item;
    private readonly AudioSourcePool pool;
    private AudioSource? source;
    private readonly AudioItemPlayer player;
    private Transform? trans3D;

    public AudioSingleController(AudioSourcePool pool, AudioItem item, AudioSubItem subItem, bool loop)
    {
        this.pool = pool;
        this.item = item;
        source = pool.Allocate(item.Name);
        item.SetupAudioSource(source, subItem);
        source.Loop = loop;
        player = new AudioItemPlayer(source, item.Delay + subItem.GetDelay(), subItem.GetFadeInTime(), subItem.GetFadeOutTime());
    }

    public virtual float LeftTime => player.TotalTime - player.PlayTime;

    public virtual bool IsPlaying => player.IsPlaying;

    public override string ToString() => item.IsMissing ? "" : item.Name;

    public virtual void SetPosition(float x, float y, float z)
    {
        if (!source.IsMissing)
            source!.Transform.Position = new Vector3(x, y, z);
    }

    public virtual void SetTransform(Transform? trans)
    {
        trans3D = trans;
        Follow();
    }

    public virtual void Play() => player.Play();

    public virtual void Update()
    {
        Follow();
        player.Update();
    }

    public virtual void FinshAudio()
    {
        if (!item.IsMissing)
            item.ReducePlayingCount(this);
        if (!source.IsMissing)
            pool.Free(source!);
        source = null;
        player.Source = null;
    }

    public virtual Wait? WaitFinish() => new WaitWhile(() => IsPlaying);

    public virtual void Stop() => player.Stop();

    private void Follow()
    {
        if (trans3D.IsMissing || source.IsMissing)
            return;
        var transform = source!.Transform;
        transform.Position = trans3D!.Position;
        transform.Rotation = trans3D.Rotation;
        transform.LocalScale = trans3D.LocalScale;
    }
}
