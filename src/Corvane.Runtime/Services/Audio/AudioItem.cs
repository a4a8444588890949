using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Runtime.Core.Authoring;
using Corvane.Runtime.Core.Extensions;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// A sound effect as content: its clip variants, which of them sounds (<see cref="AudioPlayMode"/>), and how often
/// and how many at once it may sound, alone and in its <see cref="AudioGroup"/>. A play that the limits refuse gives
/// the shared no-op controller and changes nothing. The counts live in the loaded asset, on real time.
/// </summary>
[Script("Corvane")]
[AssetMenu("Corvane/Audio/AudioItem")]
public sealed class AudioItem : DataAsset
{
    /// <summary>Which variant sounds.</summary>
    public enum AudioPlayMode
    {
        SequencePick = 0,
        ShufflePick = 1,
        RandomPick = 2,
        SequenceLoop = 3,
        ShuffleLoop = 4,
    }

    [Stored] private AudioPlayMode playMode;
    [Stored] private AudioSubItem[] subItems = [];
    [Stored] private AudioMixerGroup? outputAudioMixerGroup;
    [Stored] private float volume = 1f;
    [Stored] private float delay;

    /// <summary>0 for 2D, 1 for 3D.</summary>
    [Stored] private float spatialBlend;

    /// <summary>Least seconds between two plays.</summary>
    [Stored] private float interval;

    /// <summary>Plays at once; 0 for no limit.</summary>
    [Stored] private int maxCount;

    [Stored] private AudioGroup? audioGroup;

    private AudioSubItem[]? sequence;
    private int index;
    private float lastTime;
    private int playingCount;

    public AudioPlayMode PlayMode { get => playMode; set => playMode = value; }

    public AudioSubItem[] SubItems { get => subItems; set => subItems = value ?? []; }

    public AudioMixerGroup? OutputAudioMixerGroup { get => outputAudioMixerGroup; set => outputAudioMixerGroup = value; }

    public float Volume { get => volume; set => volume = value; }

    /// <summary>Seconds added to each variant's delay.</summary>
    [Script] public float Delay { get => delay; set => delay = value; }

    public float SpatialBlend { get => spatialBlend; set => spatialBlend = value; }

    public float Interval { get => interval; set => interval = value; }

    public int MaxCount { get => maxCount; set => maxCount = value; }

    public AudioGroup? AudioGroup { get => audioGroup; set => audioGroup = value; }

    /// <summary>Plays that have not finished, stopped ones included.</summary>
    public int PlayingCount => playingCount;

    /// <summary>Starts a play if the limits allow, on a source of <paramref name="pool"/>; the controller is not yet playing.</summary>
    [Script]
    public IAudioController Play(AudioSourcePool pool)
    {
        var now = Time.RealtimeSinceStartup;
        if (subItems.Length == 0 || now < lastTime + interval || (maxCount > 0 && playingCount >= maxCount))
            return AudioDummyController.Default;
        if (audioGroup is not null && !audioGroup.CheckPlayableAndTryToEliminate())
            return AudioDummyController.Default;

        var controller = Pick(pool);
        if (controller is AudioDummyController)
            return controller;
        playingCount++;
        lastTime = now;
        audioGroup?.AddPlaying(controller);
        return controller;
    }

    /// <summary>Back to the content's state: the pick order starts again and the counts are 0.</summary>
    [Script]
    public void Reset()
    {
        index = 0;
        lastTime = 0f;
        playingCount = 0;
    }

    /// <summary>Whether every variant has a clip.</summary>
    [Script]
    public bool IsValid()
    {
        foreach (var subItem in subItems)
        {
            if (subItem.Clip.IsMissing)
                return false;
        }

        return true;
    }

    /// <summary>Readies a source for a variant: placement, clip, group, and the spread volume, pitch and start.</summary>
    public void SetupAudioSource(AudioSource source, AudioSubItem subItem)
    {
        var transform = source.Transform;
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        source.Clip = subItem.Clip;
        source.OutputAudioMixerGroup = subItem.MixerGroup ?? outputAudioMixerGroup;
        source.Volume = volume * subItem.GetVolume();
        source.Pitch = subItem.GetPitch();
        source.Time = subItem.GetStartAt();
        source.SpatialBlend = spatialBlend;
    }

    /// <summary>Counts a finished play off the item and its group.</summary>
    public void ReducePlayingCount(IAudioController controller)
    {
        playingCount--;
        audioGroup?.StopPlaying(controller);
    }

    private IAudioController Pick(AudioSourcePool pool)
    {
        switch (playMode)
        {
            case AudioPlayMode.SequencePick:
                if (index >= subItems.Length)
                    index = 0;
                return Single(pool, subItems[index++]);
            case AudioPlayMode.ShufflePick:
                if (sequence is null || sequence.Length != subItems.Length)
                {
                    sequence = (AudioSubItem[])subItems.Clone();
                    sequence.Shuffle();
                    index = 0;
                }

                if (index >= sequence.Length)
                {
                    index = 0;
                    sequence.Shuffle();
                }

                return Single(pool, sequence[index++]);
            case AudioPlayMode.RandomPick:
                return RandomPick(pool);
            case AudioPlayMode.SequenceLoop when subItems.Length == 1:
                return new AudioSingleController(pool, this, subItems[0], loop: true);
            case AudioPlayMode.SequenceLoop:
                var source = pool.Allocate(Name);
                source.Loop = false;
                return new AudioSequenceController(this, pool, source, subItems);
            default:
                return AudioDummyController.Default;
        }
    }

    private IAudioController RandomPick(AudioSourcePool pool)
    {
        var sum = 0f;
        foreach (var subItem in subItems)
            sum += subItem.Weight;
        if (MathF.Abs(sum) < 1e-5f)
            return Single(pool, subItems[RandomSource.Range(0, subItems.Length)]);

        var r = RandomSource.Range(0f, sum);
        foreach (var subItem in subItems)
        {
            r -= subItem.Weight;
            if (r <= 0f)
                return Single(pool, subItem);
        }

        return AudioDummyController.Default;
    }

    private AudioSingleController Single(AudioSourcePool pool, AudioSubItem subItem) =>
        new(pool, this, subItem, loop: false);
}
