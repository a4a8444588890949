using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Plays an item's variants one after another on one source, round and round, until stopped. A variant with a
/// fade-out starts fading as many seconds before its clip ends, and the next one starts when it has.
/// </summary>
[Script("Corvane", AllMembers = true)]
public class AudioSequenceController : IAudioController
{
    private readonly AudioItem item;
    private readonly AudioSourcePool pool;
    private AudioSource? source;
    private readonly AudioItemPlayer player;
    private readonly AudioSubItem[] subItems;
    private bool stopped;
    private int playIndex;
    private Transform? trans3D;

    public AudioSequenceController(AudioItem item, AudioSourcePool pool, AudioSource source, AudioSubItem[] subItems)
    {
        this.item = item;
        this.pool = pool;
        this.source = source;
        this.subItems = subItems;
        player = new AudioItemPlayer(source, 0f, 0f, 0f);
    }

    public virtual float LeftTime => stopped ? 0f : player.TotalTime - player.PlayTime;

    public virtual bool IsPlaying => !stopped || player.IsPlaying;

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

    public virtual void Play()
    {
        stopped = false;
        playIndex = 0;
        PlayCurrent();
    }

    public virtual void Update()
    {
        if (stopped && !player.IsPlaying)
            return;
        Follow();
        player.Update();
        if (player.FadeoutTime >= player.TotalTime - player.PlayTime && !player.IsFadeout)
            player.Stop();
        if (!stopped && !player.IsPlaying && subItems.Length > 0)
        {
            playIndex = (playIndex + 1) % subItems.Length;
            PlayCurrent();
        }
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

    public virtual void Stop()
    {
        stopped = true;
        player.Stop();
    }

    private void PlayCurrent()
    {
        if (source.IsMissing || subItems.Length == 0)
            return;
        var subItem = subItems[playIndex];
        item.SetupAudioSource(source!, subItem);
        player.Source = source;
        player.Delay = item.Delay + subItem.GetDelay();
        player.FadeinTime = subItem.GetFadeInTime();
        player.FadeoutTime = subItem.GetFadeOutTime();
        player.Play();
    }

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
