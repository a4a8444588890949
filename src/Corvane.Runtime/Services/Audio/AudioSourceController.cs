using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// What the controllers that play an item on one pooled source share: the source, which may follow a transform, the
/// player that fades it, and the finish that gives the source back to its pool and the play count back to the item.
/// As it stands it plays the variant that its source was set up with, once or looped; once finished it holds the
/// source no more, so a kept handle can never stop or read the next sound on that source.
/// </summary>
public abstract class AudioSourceController : IAudioController
{
    private readonly AudioItem item;
    private readonly AudioSourcePool pool;
    private readonly AudioItemPlayer player;
    private AudioSource? source;
    private Transform? trans3D;

    protected AudioSourceController(AudioItem item, AudioSourcePool pool, AudioSource source, float delay,
        float fadeinTime, float fadeoutTime)
    {
        this.item = item;
        this.pool = pool;
        this.source = source;
        player = new AudioItemPlayer(source, delay, fadeinTime, fadeoutTime);
    }

    public virtual float LeftTime => player.TotalTime - player.PlayTime;

    public virtual bool IsPlaying => player.IsPlaying;

    protected AudioItem Item => item;

    /// <summary>The pooled source; none once finished.</summary>
    protected AudioSource? Source => source;

    protected AudioItemPlayer Player => player;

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

    /// <summary>Puts the source where the followed transform is, turned and scaled as it is.</summary>
    protected void Follow()
    {
        if (trans3D.IsMissing || source.IsMissing)
            return;
        var transform = source!.Transform;
        transform.Position = trans3D!.Position;
        transform.Rotation = trans3D.Rotation;
        transform.LocalScale = trans3D.LocalScale;
    }
}
