using System.Collections;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Services.Audio;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Plays a sound at the actor at its event. The main role is always heard; other actors' trigger sounds are capped,
/// so a crowd fighting nearby does not drown the player's own.
/// </summary>
/// <remarks>
/// The count is tested when the event fires and raised when the sound has loaded, so loads begun together all play.
/// It counts the other actors' trigger sounds playing, for the whole process.
/// </remarks>
[Script("Corvane")]
public sealed class ActorTriggerSound : ActorTriggerBase
{
    /// <summary>Other actors' trigger sounds may start while at most this many play.</summary>
    private const int MaxOtherSounds = 1;

    private static readonly Logger logger = LogSystem.GetLogger("ActorSoundTrigger");

    /// <summary>The audio used to play: a sound item.</summary>
    [Stored] private AssetID audioAsset;

    [Script] public AssetID AudioAsset { get => audioAsset; set => audioAsset = value; }

    /// <summary>Other actors' trigger sounds playing now.</summary>
    public static int PlayingCount => State.Count;

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo)
    {
        if (audioAsset.IsEmpty)
        {
            logger.LogWarning("The sound trigger of {0} has no audioAsset.", source.Name);
            return;
        }

        if (source.Get<ActorController>() is { IsMainRole: true })
        {
            AudioManager.PlayAndForget(audioAsset, source);
            return;
        }

        if (State.Count <= MaxOtherSounds)
            ScriptablePool.Instance.Load(audioAsset, asset => Play(asset, source));
    }

    private static void Play(DataAsset? asset, Transform source)
    {
        if (asset is null)
        {
            logger.LogWarning("Not correct audioAsset");
            return;
        }

        if (asset is not AudioItem item)
        {
            logger.LogWarning("Cannot convert audioAsset");
            return;
        }

        var player = AudioManager.Play(item, source.IsMissing ? null : source);
        State.Count++;
        Scheduler.RunCoroutine(CountDownAtEnd(player));
    }

    private static IEnumerator CountDownAtEnd(IAudioPlayer player)
    {
        if (player.WaitFinish() is { } finish)
            yield return finish;
        State.Count--;
    }

    private static Playing State => EngineModules.Current.Get<Playing>();

    /// <summary>How many trigger sounds the running engine plays.</summary>
    private sealed class Playing
    {
        public int Count;
    }
}
