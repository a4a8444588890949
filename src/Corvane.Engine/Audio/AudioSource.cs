namespace Corvane.Engine.Audio;

/// <summary>
/// Plays clips at its object's place: its own clip, started, paused and stopped, and one-shots beside it. A sound
/// plays on real time, not on the scaled game clock, and takes its time and ends whether or not a device is there.
/// Disabling the source, or its object, stops everything it plays; enabling it again plays nothing by itself.
/// </summary>
/// <remarks>
/// <see cref="SpatialBlend"/> 0 is a plain 2D sound at full volume; 1 is fully 3D: heard from its direction, at
/// <see cref="MinDistance"/> / distance of its volume between the two distances, and no less beyond the far one.
/// </remarks>
[Script]
public sealed class AudioSource : Component
{
    /// <summary>The pitch range; a pitch of 0 holds the sound where it is.</summary>
    public const float MaximumPitch = 3f;

    [Stored] private AudioClip? clip;
    [Stored] private AudioMixerGroup? outputAudioMixerGroup;
    [Stored] private float volume = 1f;
    [Stored] private float pitch = 1f;
    [Stored] private bool loop;
    [Stored] private bool mute;
    [Stored] private float spatialBlend;
    [Stored] private float minDistance = 1f;
    [Stored] private float maxDistance = 500f;

    private readonly List<SourceVoice> oneShots = [];
    private SourceVoice? main;
    private double pendingTime;

    [Script]
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            Stop();
            clip = value;
        }
    }

    [Script] public AudioMixerGroup? OutputAudioMixerGroup { get => outputAudioMixerGroup; set => outputAudioMixerGroup = value; }

    /// <summary>0 to 1; values beyond are clamped.</summary>
    [Script] public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Speed of play, 0 to <see cref="MaximumPitch"/>; a clip at pitch 2 ends in half its length.</summary>
    [Script] public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaximumPitch); }

    [Script] public bool Loop { get => loop; set => loop = value; }

    [Script] public bool Mute { get => mute; set => mute = value; }

    /// <summary>0 for 2D, 1 for 3D; clamped.</summary>
    [Script] public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }

    [Script] public float MinDistance { get => minDistance; set => minDistance = Math.Max(value, 0f); }

    [Script] public float MaxDistance { get => maxDistance; set => maxDistance = Math.Max(value, 0f); }

    /// <summary>
    /// Seconds into the clip. Set before a play, the play starts there; set while playing, the sound jumps there.
    /// Clamped to the clip.
    /// </summary>
    [Script]
    public float Time
    {
        get => main is { IsPlaying: true } voice ? (float)voice.Position : (float)pendingTime;
        set
        {
            var length = clip.IsMissing ? 0f : clip!.Length;
            var time = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, length);
            if (main is { IsPlaying: true } voice)
                voice.Seek(time);
            else
                pendingTime = time;
        }
    }

    /// <summary>True from a play, also through its delay, until the clip ends, the source stops or the clip is destroyed.</summary>
    [Script]
    public bool IsPlaying => main is { IsPlaying: true };

    /// <summary>Whether a one-shot still sounds.</summary>
    public bool IsPlayingOneShot => oneShots.Exists(static v => v.IsPlaying);

    /// <summary>Plays the clip from <see cref="Time"/>; a sound that plays starts again.</summary>
    [Script]
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of real time.</summary>
    [Script]
    public void PlayDelayed(float delay)
    {
        if (!IsActiveAndEnabled || clip.IsMissing)
            return;
        main?.End();
        main = new SourceVoice(clip!, 1f, oneShot: false);
        main.Start(pendingTime, float.IsNaN(delay) ? 0 : delay);
        pendingTime = 0;
        EngineHost.Running.Audio.Track(this);
    }

    /// <summary>Plays a clip once over whatever plays, at this source's settings times <paramref name="volumeScale"/>.</summary>
    [Script]
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot.IsMissing)
            return;
        var voice = new SourceVoice(oneShot!, Math.Clamp(volumeScale, 0f, 1f), oneShot: true);
        voice.Start(0, 0);
        oneShots.Add(voice);
        EngineHost.Running.Audio.Track(this);
    }

    /// <summary>Stops the clip, and the next play starts from the beginning; one-shots play on.</summary>
    [Script]
    public void Stop()
    {
        main?.End();
        pendingTime = 0;
    }

    [Script]
    public void Pause()
    {
        if (main is not null)
            main.Paused = true;
    }

    [Script]
    public void UnPause()
    {
        if (main is not null)
            main.Paused = false;
    }

    /// <summary>True while the clip is held by <see cref="Pause"/>.</summary>
    [Script]
    public bool IsPaused => main is { IsPlaying: true, Paused: true };

    protected override void OnDisable()
    {
        main?.End();
        foreach (var voice in oneShots)
            voice.End();
        pendingTime = 0;
    }

    /// <summary>Runs each frame while anything plays: moves the voices on and makes the device follow. False once silent.</summary>
    internal bool Step(AudioSystem system, double seconds)
    {
        var pose = system.Place(Transform.Position, spatialBlend, minDistance, maxDistance);
        var group = outputAudioMixerGroup.IsMissing ? 1f : outputAudioMixerGroup!.EffectiveVolume;
        var gain = mute ? 0f : volume * group * pose.Attenuation * AudioListener.Volume;

        var sounding = false;
        if (main is not null)
        {
            sounding |= StepVoice(system, main, gain, pose.Direction, loop, seconds);
            if (!main.IsPlaying)
                main = null;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (StepVoice(system, oneShots[i], gain, pose.Direction, looping: false, seconds))
                sounding = true;
            else
                oneShots.RemoveAt(i);
        }

        return sounding;
    }

    /// <summary>Makes the device sound as the voice does, then moves it on; false once it has ended.</summary>
    private bool StepVoice(AudioSystem system, SourceVoice voice, float gain, Vector3 direction, bool looping, double seconds)
    {
        if (system.Device is { } device)
            voice.Sync(device, gain * voice.VolumeScale, pitch, direction, looping);
        voice.Advance(seconds, pitch, looping);
        if (voice.IsPlaying)
            return true;
        voice.Release(system.Device);
        return false;
    }

    /// <summary>Silences the device's voices at once, as when the sound system closes.</summary>
    internal void ReleaseVoices(AudioSystem system)
    {
        main?.Release(system.Device);
        foreach (var voice in oneShots)
            voice.Release(system.Device);
    }
}
