using Corvane.Engine.Audio.Native;

namespace Corvane.Engine.Audio;

/// <summary>
/// One sound under way on a source: the source's own clip, or a one-shot beside it. Its position runs on the
/// unscaled clock times its pitch, whether or not a device plays it, so a sound takes its time and ends with no
/// device, and a time scale of 0 stops no sound. The device, where there is one, follows it.
/// </summary>
internal sealed class SourceVoice
{
    /// <summary>OpenAL takes only positive pitches; 0 is held by pausing instead.</summary>
    private const float MinimumDevicePitch = 1f / 1024;

    private uint deviceSource;
    private int deviceGeneration;
    private bool deviceStarted;
    private bool devicePaused;
    private bool seekPending;

    /// <summary>How many voices the process has started, for measures that tell the frames that play a sound.</summary>
    internal static long Started { get; private set; }

    public SourceVoice(AudioClip clip, float volumeScale, bool oneShot)
    {
        Started++;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
    }

    public AudioClip Clip { get; }

    public float VolumeScale { get; }

    public bool IsOneShot { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; private set; }

    /// <summary>Seconds before it starts; 0 once it has.</summary>
    public double Delay { get; private set; }

    public bool Paused { get; set; }

    public bool Ended { get; private set; }

    /// <summary>True from the play, through a delay, until its end.</summary>
    public bool IsPlaying => !Ended && !Clip.IsMissing;

    public void Start(double position, double delay)
    {
        Position = Math.Clamp(position, 0, Math.Max(0, Clip.Length));
        Delay = Math.Max(0, delay);
        Ended = Clip.IsMissing || (Position >= Clip.Length && Clip.Length > 0);
        seekPending = true;
    }

    public void Seek(double position)
    {
        Position = Math.Clamp(position, 0, Math.Max(0, Clip.Length));
        seekPending = true;
    }

    /// <summary>Moves the position on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds, float pitch, bool loop)
    {
        if (!IsPlaying || Paused)
            return;
        if (Delay > 0)
        {
            // The sound starts in the frame after its delay runs out, which is when the device starts it too.
            Delay = Math.Max(0, Delay - seconds);
            return;
        }

        Position += seconds * pitch;
        var length = Clip.Length;
        if (Position < length)
            return;
        if (loop && length > 0)
            Position %= length;
        else
            Ended = true;
    }

    public void End() => Ended = true;

    /// <summary>Makes the device sound as this voice does: started, paused or stopped, with these settings.</summary>
    public void Sync(SoundDevice device, float gain, float pitch, Vector3 direction, bool loop)
    {
        var audible = IsPlaying && Delay <= 0;
        if (!audible)
        {
            Release(device);
            return;
        }

        if (deviceSource == 0 || deviceGeneration != device.Generation)
        {
            deviceSource = device.CreateSource();
            deviceGeneration = device.Generation;
            deviceStarted = false;
        }

        device.Set(deviceSource, gain, Math.Max(pitch, MinimumDevicePitch), direction);
        if (!deviceStarted)
        {
            device.Start(deviceSource, Clip.BufferOn(device), (float)Position, loop);
            deviceStarted = true;
            devicePaused = false;
            seekPending = false;
        }
        else
        {
            device.SetLooping(deviceSource, loop);
            if (seekPending)
                device.Seek(deviceSource, (float)Position);
            seekPending = false;
        }

        // Pitch 0 holds the position still, which OpenAL cannot do by pitch; pausing does.
        var hold = Paused || pitch <= 0;
        if (hold != devicePaused)
        {
            if (hold)
                device.Pause(deviceSource);
            else
                device.Resume(deviceSource);
            devicePaused = hold;
        }
    }

    /// <summary>Gives the device's source back; the voice is silent from now on.</summary>
    public void Release(SoundDevice? device)
    {
        if (deviceSource == 0)
            return;
        if (device is not null && device.Generation == deviceGeneration)
        {
            device.Stop(deviceSource);
            device.DeleteSource(deviceSource);
        }

        deviceSource = 0;
        deviceStarted = false;
    }
}
