using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Content.References;

/// <summary>
/// Finds the reference record of a live object by its id, and queues the releases of records whose objects died,
/// from any thread, until the main-thread drain gives the assets back to their pools. The drain runs once a frame
/// with the content host, and scripts may run it too. The tables and queues are the running engine's.
/// </summary>
[Script("Corvane")]
public static class ReferenceDict
{
    /// <summary>Seconds of game clock between two prunings of the weak tables.</summary>
    private const float GcInterval = 5f;

    /// <summary>The running engine's tables; a release queued under one engine is drained by that engine alone.</summary>
    private static Releases State => EngineModules.Current.Get<Releases>();

    /// <summary>The instance's record, made when it has none alive, now holding the template.</summary>
    public static PrefabReference AddPrefabReference(SceneObject instance, SceneObject template)
    {
        var record = State.Prefabs.Find(instance.Id);
        record.SetPrefab(template);
        return record;
    }

    /// <summary>Queues one release of the template. Safe on any thread.</summary>
    public static void ReleasePrefab(SceneObject template) => State.Prefabs.Queue(template);

    /// <summary>The image's record, made when it has none alive, now holding the sprite.</summary>
    public static SpriteReference AddSpriteReference(Image image, Sprite sprite)
    {
        var record = State.Sprites.Find(image.Id);
        record.SetSprite(sprite);
        return record;
    }

    /// <summary>Queues one release of the sprite. Safe on any thread.</summary>
    public static void ReleaseSprite(Sprite sprite) => State.Sprites.Queue(sprite);

    /// <summary>
    /// The drain: frees every queued asset in its pool, the last queued first, and now and then forgets the records
    /// that were collected. Main thread only.
    /// </summary>
    [Script]
    public static void Update()
    {
        var state = State;
        state.Sprites.Drain();
        state.Prefabs.Drain();
        var now = Time.Now;
        if (now - state.LastGCTime < GcInterval)
            return;
        state.LastGCTime = now;
        state.Sprites.Prune();
        state.Prefabs.Prune();
    }

    /// <summary>One engine's record tables and release queues, with the time of their last pruning.</summary>
    private sealed class Releases
    {
        public readonly ReleaseTable<SceneObject, PrefabReference> Prefabs =
            new(static template => PrefabPool.Instance.Free(template, destroy: false));

        public readonly ReleaseTable<Sprite, SpriteReference> Sprites =
            new(static sprite => SpritePool.Instance.Free(sprite, destroy: false));

        public float LastGCTime;
    }

    /// <summary>The records of one asset kind by object id, and the queue of their releases.</summary>
    private sealed class ReleaseTable<TAsset, TRecord>(Action<TAsset> free)
        where TAsset : EngineObject
        where TRecord : AssetReference<TAsset>, new()
    {
        private readonly WeakDictionary<int, TRecord> records = new();
        private readonly List<TAsset> needRelease = [];

        public TRecord Find(int id)
        {
            if (records.TryGetValue(id, out var record))
                return record;
            record = new TRecord();
            records[id] = record;
            return record;
        }

        public void Queue(TAsset asset)
        {
            lock (needRelease)
                needRelease.Add(asset);
        }

        /// <summary>Holds the lock while freeing, so that a finalizer queueing meanwhile waits for the next drain.</summary>
        public void Drain()
        {
            lock (needRelease)
            {
                for (var i = needRelease.Count - 1; i >= 0; i--)
                    free(needRelease[i]);
                needRelease.Clear();
            }
        }

        public void Prune() => records.GC();
    }
}
