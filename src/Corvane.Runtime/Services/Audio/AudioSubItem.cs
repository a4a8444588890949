using Corvane.Engine.Audio;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// One variant of a sound effect: a clip with its volume, pitch, delay and start position, each spread at random
/// around its base (base + r x spread, r drawn from -1 to 1 at each use), and its fades.
/// </summary>
[Script("Corvane")]
public struct AudioSubItem
{
    [Stored] private AudioClip? audioClip;
    [Stored] private AudioMixerGroup? outputAudioMixerGroup;
    [Stored] private float weight;
    [Stored] private float volume;
    [Stored] private float randomVolume;
    [Stored] private float pitch;
    [Stored] private float randomPitch;

    /// <summary>Seconds before the sound starts.</summary>
    [Stored] private float delay;

    [Stored] private float randomDelay;

    /// <summary>Where in the clip it starts, in seconds.</summary>
    [Stored] private float startAt;

    [Stored] private float randomStartAt;
    [Stored] private float fadeInTime;
    [Stored] private float fadeOutTime;

    [Script]
    public AudioSubItem()
    {
        Reset();
    }

    [Script] public AudioClip? Clip { readonly get => audioClip; set => audioClip = value; }

    /// <summary>Overrides the item's mixer group when set.</summary>
    [Script] public AudioMixerGroup? MixerGroup { readonly get => outputAudioMixerGroup; set => outputAudioMixerGroup = value; }

    /// <summary>The share of plays in random pick.</summary>
    [Script] public float Weight { readonly get => weight; set => weight = value; }

    /// <summary>Sets the spreads and fades together, as authoring would.</summary>
    public void Set(float volume, float randomVolume, float pitch, float randomPitch, float delay, float randomDelay,
        float startAt, float randomStartAt, float fadeInTime, float fadeOutTime)
    {
        (this.volume, this.randomVolume, this.pitch, this.randomPitch) = (volume, randomVolume, pitch, randomPitch);
        (this.delay, this.randomDelay, this.startAt, this.randomStartAt) = (delay, randomDelay, startAt, randomStartAt);
        (this.fadeInTime, this.fadeOutTime) = (fadeInTime, fadeOutTime);
    }

    [Script] public readonly float GetVolume() => volume + Spread(randomVolume);

    [Script] public readonly float GetPitch() => pitch + Spread(randomPitch);

    [Script] public readonly float GetDelay() => delay + Spread(randomDelay);

    [Script] public readonly float GetStartAt() => startAt + Spread(randomStartAt);

    [Script] public readonly float GetFadeInTime() => fadeInTime;

    [Script] public readonly float GetFadeOutTime() => fadeOutTime;

    /// <summary>No clip and no group, volume and pitch 1, everything else 0.</summary>
    [Script]
    public void Reset()
    {
        audioClip = null;
        outputAudioMixerGroup = null;
        Set(1f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
        weight = 0f;
    }

    private static float Spread(float spread) => RandomSource.Range(-1f, 1f) * spread;
}
