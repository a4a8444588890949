using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Plays an item's variants one after another on one source, round and round, until stopped. A variant with a
/// fade-out starts fading as many seconds before its clip ends, and the next one starts when it has.
/// </summary>
[Script("Corvane", AllMembers = true)]
public class AudioSequenceController : AudioSourceController
{
    private readonly AudioSubItem[] subItems;
    private bool stopped;
    private int playIndex;

    public AudioSequenceController(AudioItem item, AudioSourcePool pool, AudioSource source, AudioSubItem[] subItems)
        : base(item, pool, source, 0f, 0f, 0f) =>
        this.subItems = subItems;

    public override float LeftTime => stopped ? 0f : base.LeftTime;

    public override bool IsPlaying => !stopped || Player.IsPlaying;

    public override void Play()
    {
        stopped = false;
        playIndex = 0;
        PlayCurrent();
    }

    public override void Update()
    {
        if (stopped && !Player.IsPlaying)
            return;
        base.Update();
        if (Player.FadeoutTime >= Player.TotalTime - Player.PlayTime && !Player.IsFadeout)
            Player.Stop();
        if (!stopped && !Player.IsPlaying && subItems.Length > 0)
        {
            playIndex = (playIndex + 1) % subItems.Length;
            PlayCurrent();
        }
    }

    public override void Stop()
    {
        stopped = true;
        base.Stop();
    }

    private void PlayCurrent()
    {
        if (Source.IsMissing || subItems.Length == 0)
            return;
        var subItem = subItems[playIndex];
        Item.SetupAudioSource(Source!, subItem);
        Player.Source = Source;
        Player.Delay = Item.Delay + subItem.GetDelay();
        Player.FadeinTime = subItem.GetFadeInTime();
        Player.FadeoutTime = subItem.GetFadeOutTime();
        Player.Play();
    }
}
