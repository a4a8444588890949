using Corvane.Engine.Assets;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// Limits that several sound effects share: a least interval between plays and a most at once. When full, a group
/// either refuses the play or makes room by stopping the sound that ends soonest. Its counts live in the loaded asset.
/// </summary>
[Script("Corvane")]
[AssetMenu("Corvane/Audio/AudioGroup")]
public sealed class AudioGroup : DataAsset
{
    /// <summary>What a full group does with a new play.</summary>
    public enum EliminationMode
    {
        SkipCurrent = 0,
        StopByLeftTime = 1,
    }

    [Stored] private EliminationMode eliminationMode;
    [Stored] private float interval;

    /// <summary>Plays at once; 0 for no limit.</summary>
    [Stored] private int maxCount;

    private readonly HashSet<IAudioController> playgings = [];
    private float lastTime;
    private int playingCount;

    public EliminationMode Mode { get => eliminationMode; set => eliminationMode = value; }

    public float Interval { get => interval; set => interval = value; }

    public int MaxCount { get => maxCount; set => maxCount = value; }

    /// <summary>Sounds of the group's items that have not finished, stopped ones included.</summary>
    [Script] public int PlayingCount => playingCount;

    /// <summary>Whether a play may start now, after stopping the sound that ends soonest if the mode says so.</summary>
    public bool CheckPlayableAndTryToEliminate()
    {
        var now = Time.RealtimeSinceStartup;
        if (now >= lastTime + interval && (maxCount <= 0 || playingCount < maxCount))
            return true;
        if (eliminationMode != EliminationMode.StopByLeftTime)
            return false;

        IAudioController? soonest = null;
        foreach (var controller in playgings)
        {
            if (controller.IsPlaying && controller.LeftTime >= 0f && (soonest is null || controller.LeftTime < soonest.LeftTime))
                soonest = controller;
        }

        soonest?.Stop();
        return soonest is not null;
    }

    public void AddPlaying(IAudioController controller)
    {
        playingCount++;
        lastTime = Time.RealtimeSinceStartup;
        if (eliminationMode == EliminationMode.StopByLeftTime)
            playgings.Add(controller);
    }

    public void StopPlaying(IAudioController controller)
    {
        playingCount--;
        if (eliminationMode == EliminationMode.StopByLeftTime)
            playgings.Remove(controller);
    }
}
