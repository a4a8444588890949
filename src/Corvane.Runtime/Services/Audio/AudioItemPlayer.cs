using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Plays one source with a delay, a fade-in from the play and a fade-out from the stop, on real time. A stop with no
/// fade-out, or the end of one, stops the source and drops it: from then on the player controls nothing.
/// </summary>
[Script("Corvane", AllMembers = true)]
public sealed class AudioItemPlayer
{
    private AudioSource? source;
    private float startTime;
    private float stopTime;
    private float volume;

    public AudioItemPlayer(AudioSource? source, float delay, float fadeinTime, float fadeoutTime)
    {
        this.source = source;
        Delay = delay;
        FadeinTime = fadeinTime;
        FadeoutTime = fadeoutTime;
    }

    public float Delay { get; set; }

    public float FadeinTime { get; set; }

    public float FadeoutTime { get; set; }

    /// <summary>The source it plays; none once it was dropped.</summary>
    [NoScript]
    public AudioSource? Source
    {
        get => source.IsMissing ? null : source;
        set => source = value;
    }

    public bool IsPlaying => !source.IsMissing && source!.IsPlaying;

    /// <summary>Seconds into the clip; 0 without a source.</summary>
    public float PlayTime => source.IsMissing ? 0f : source!.Time;

    /// <summary>The clip's length; 0 without a source.</summary>
    public float TotalTime => source.IsMissing || source!.Clip.IsMissing ? 0f : source.Clip!.Length;

    public bool IsFadeout => stopTime > 0f;

    public void Play()
    {
        if (source.IsMissing)
            return;
        startTime = Now;
        stopTime = -1f;
        volume = source!.Volume;
        if (Delay > 0f)
            source.PlayDelayed(Delay);
        else
            source.Play();
    }

    public void Stop()
    {
        if (FadeoutTime > 0f)
        {
            stopTime = Now;
            return;
        }

        StopSource();
    }

    public void Update()
    {
        if (source.IsMissing)
            return;

        if (stopTime > 0f)
        {
            var remaining = FadeoutTime - (Now - stopTime);
            if (remaining <= 0f)
            {
                StopSource();
                return;
            }

            source!.Volume = remaining / FadeoutTime * volume;
        }

        if (startTime > 0f)
        {
            var remaining = FadeinTime - (Now - startTime);
            if (remaining > 0f)
            {
                source!.Volume = (1f - remaining / FadeinTime) * volume;
            }
            else
            {
                source!.Volume = volume;
                startTime = -1f;
            }
        }
    }

    private static float Now => Time.RealtimeSinceStartup;

    private void StopSource()
    {
        if (!source.IsMissing)
            source!.Stop();
        source = null;
    }
}
