namespace Corvane.Runtime.Services.Audio;

/// <summary>The handle of a playing sound, as callers keep it.</summary>
[Script("Corvane")]
public interface IAudioPlayer
{
    [Script] bool IsPlaying { get; }

    /// <summary>A wait, for routines, that ends when the sound no longer plays.</summary>
    [Script] Wait? WaitFinish();

    [Script] void Stop();
}

/// <summary>The handle through which the manager drives a sound: placement, the start and each frame's step.</summary>
[Script("Corvane")]
public interface IAudioController : IAudioPlayer
{
    /// <summary>Seconds until the clip ends.</summary>
    [Script] float LeftTime { get; }

    [Script] void SetPosition(float x, float y, float z);

    [Script] void SetTransform(Transform? trans);

    [Script] void Play();

    [Script] void Update();

    /// <summary>Gives back the source and the play counts, once the sound has ended.</summary>
    [Script] void FinshAudio();
}
