namespace Corvane.Runtime.Services.Audio;

/// <summary>The controller of a refused play: it never plays, and every operation does nothing.</summary>
[Script("Corvane", AllMembers = true)]
public class AudioDummyController : IAudioController
{
    private static AudioDummyController? shared;

    /// <summary>The one shared no-op controller.</summary>
    public static AudioDummyController Default => shared ??= new AudioDummyController();

    public virtual float LeftTime => 0f;

    public virtual bool IsPlaying => false;

    public override string ToString() => nameof(AudioDummyController);

    public virtual void SetPosition(float x, float y, float z)
    {
    }

    public virtual void SetTransform(Transform? trans)
    {
    }

    public virtual void Play()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void FinshAudio()
    {
    }

    public virtual Wait? WaitFinish() => null;

    public virtual void Stop()
    {
    }
}
