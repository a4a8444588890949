using System.Collections;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Services.Audio;

/// <summary>
/// The front of the sound effects: it owns the source pool and the live controllers, steps them each frame and
/// finishes those that no longer play. Made on first use on a persistent object of its own; a restart does not stop
/// its sounds.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>The name of the child that holds free sources.</summary>
    public const string PoolName = "Audio Source Pool";

    private static readonly Logger logger = LogSystem.GetLogger(nameof(AudioManager));

    private readonly List<IAudioController> controllers = [];
    private AudioSourcePool? sourcePool;

    /// <summary>
    /// How many sounds the process asked for, including those that play once their item has loaded, for measures
    /// that tell the frames that play a sound.
    /// </summary>
    internal static long Requested { get; private set; }

    /// <summary>Sounds started and not yet finished.</summary>
    public int ControllerCount => controllers.Count;

    public AudioSourcePool SourcePool => sourcePool!;

    public static IAudioPlayer Play(AudioItem? item) => Play(item, Vector3.Zero);

    public static IAudioPlayer Play(AudioItem? item, Vector3 position) =>
        Start(item, static (controller, at, _) => controller.SetPosition(at.X, at.Y, at.Z), position, null);

    public static IAudioPlayer Play(AudioItem? item, Transform? trans) =>
        Start(item, static (controller, _, follow) => controller.SetTransform(follow), default, trans);

    public static void PlayAndForget(AudioItem? item) => Play(item);

    public static void PlayAndForget(AudioItem? item, Vector3 position) => Play(item, position);

    public static void PlayAndForget(AudioItem? item, Transform? trans) => Play(item, trans);

    public static void PlayAndForget(AssetID assetID) => LoadAndPlay(assetID, item => PlayAndForget(item));

    public static void PlayAndForget(AssetID assetID, Vector3 position) =>
        LoadAndPlay(assetID, item => PlayAndForget(item, position));

    public static void PlayAndForget(AssetID assetID, Transform? trans) =>
        LoadAndPlay(assetID, item => PlayAndForget(item, trans));

    public static void PlayAndForget(string bundle, string asset) => PlayAndForget(new AssetID(bundle, asset));

    public static void PlayAndForget(string bundle, string asset, Vector3 position) =>
        PlayAndForget(new AssetID(bundle, asset), position);

    public static void PlayAndForget(string bundle, string asset, Transform? trans) =>
        PlayAndForget(new AssetID(bundle, asset), trans);

    /// <summary>Stops every live sound; they finish on later updates, after their fade-outs.</summary>
    public static void StopAll()
    {
        if (InstanceExisted)
            Instance.StopControllers();
    }

    protected override void OnCreate()
    {
        var cacheRoot = new SceneObject(PoolName);
        cacheRoot.Transform.SetParent(Transform, keepWorldPose: false);
        sourcePool = new AudioSourcePool(Transform, cacheRoot.Transform);
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnUpdate()
    {
        // Controllers that finish leave; one started by another's update waits for the next frame.
        var kept = 0;
        var count = controllers.Count;
        for (var i = 0; i < count; i++)
        {
            var controller = controllers[i];
            if (controller.IsPlaying)
            {
                controller.Update();
                controllers[kept++] = controller;
            }
            else
            {
                controller.FinshAudio();
            }
        }

        controllers.RemoveRange(kept, count - kept);
    }

    protected override void OnDestroy()
    {
        StopControllers();
        base.OnDestroy();
    }

    private static IAudioPlayer Start(
        AudioItem? item, Action<IAudioController, Vector3, Transform?> place, Vector3 position, Transform? trans)
    {
        Requested++;
        var manager = Instance;
        if (manager.IsMissing || item.IsMissing)
            return AudioDummyController.Default;
        var controller = item!.Play(manager.sourcePool!);
        place(controller, position, trans);
        controller.Play();
        manager.controllers.Add(controller);
        return controller;
    }

    private static void LoadAndPlay(AssetID assetID, Action<AudioItem?> play)
    {
        Requested++;
        var manager = Instance;
        if (!manager.IsMissing)
            manager.StartRoutine(LoadAndPlay(manager, assetID, play));
    }

    private static IEnumerator LoadAndPlay(AudioManager manager, AssetID assetID, Action<AudioItem?> play)
    {
        var wait = ScriptablePool.Instance.Load(assetID);
        yield return wait;
        if (!string.IsNullOrEmpty(wait.Error))
        {
            logger.LogError("PlayAndForget {0} failed: {1}", assetID.ToString(), wait.Error);
            yield break;
        }

        // Whatever loaded is given back, also an asset of another kind, so that the pool's count stays true.
        var loaded = wait.LoadedObject;
        play(loaded as AudioItem);
        ScriptablePool.Instance.Free(loaded, false);
    }

    private void StopControllers()
    {
        foreach (var controller in controllers)
            controller.Stop();
    }
}
