using Corvane.Engine.Assets;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// The game's one quality level, 0 the best, with its change listeners and, once its content asset is loaded, the
/// table of engine settings per level. Setting the level writes that level's settings and tells every listener.
/// </summary>
[Script("Corvane")]
public sealed class QualityConfig : DataAsset
{
    /// <summary>The level that <see cref="OnGameStop"/> returns to.</summary>
    private const int StopLevel = 2;


    [Stored] private QualityLevel[] levels = [];

    /// <summary>The active asset, or none.</summary>
    [Script] public static QualityConfig? Instance => State.Active is { IsDestroyed: false } active ? active : null;

    /// <summary>The global level; a change writes the level's settings, then calls every listener in order.</summary>
    [Script]
    public static int QualityLevel
    {
        get => State.Level;
        set
        {
            if (value == State.Level)
                return;
            State.Level = value;
            Instance?.GetLevel(value)?.Active();
            CallListeners();
        }
    }

    /// <summary>The best level.</summary>
    [Script] public static int GetMaxQualityLevel() => 0;

    /// <summary>
    /// Adds a listener after the others; the entry given back removes it. Script listeners of a Lua state that a
    /// restart closed go first: scripts listen again at each start, and the list would keep every closed state.
    /// </summary>
    [Script]
    public static LinkedListNode<Action> ListenQualityChanged(Action action) =>
        ListenerList.Listen(State.OnQualityChanged, action);

    [Script]
    public static void UnlistenQualtiy(LinkedListNode<Action>? entry)
    {
        if (entry?.List == State.OnQualityChanged)
            State.OnQualityChanged.Remove(entry);
    }

    /// <summary>A restart: the level returns to 2 without writing settings or calling anyone, and listeners go.</summary>
    [Script]
    public static void OnGameStop()
    {
        State.Level = StopLevel;
        State.OnQualityChanged.Clear();
    }

    /// <summary>Unloads the active asset, if any.</summary>
    [Script]
    public static void ClearInstance()
    {
        if (Instance is not { } active)
            return;
        State.Active = null;
        AssetMemory.UnloadAsset(active);
    }

    /// <summary>
    /// Replaces one level's shadow quality (-1 gives its own back), written at once when that level is the current
    /// one. A level outside the table, or no asset, does nothing.
    /// </summary>
    [Script]
    public static void SetOverrideShadowQuality(int level, int shadowQuality)
    {
        if (Instance?.GetLevel(level) is not { } entry)
            return;
        entry.OverrideShadows = shadowQuality;
        if (level == State.Level)
            entry.Active();
    }

    [Script] public int GetLevelCount() => levels.Length;

    /// <summary>The entry at an index, or none outside the table, a negative index too.</summary>
    [Script]
    public QualityLevel? GetLevel(int index) => (uint)index < (uint)levels.Length ? levels[index] : null;

    /// <summary>The first entry whose name is exactly <paramref name="name"/>, or none.</summary>
    [Script]
    public QualityLevel? GetLevel(string name)
    {
        foreach (var level in levels)
        {
            if (level is not null && level.Name == name)
                return level;
        }

        return null;
    }

    /// <summary>Loaded: it becomes the active asset and the current level's settings are written.</summary>
    protected override void OnEnable()
    {
        State.Active = this;
        GetLevel(State.Level)?.Active();
    }

    protected override void OnDisable()
    {
        if (State.Active == this)
            State.Active = null;
    }

    /// <summary>Calls each listener of a snapshot, so that one may remove itself or others; one that throws is skipped.</summary>
    private static void CallListeners()
    {
        // A copy each time, since a listener may set the level again and so call the listeners inside this walk.
        var snapshot = new Action[State.OnQualityChanged.Count];
        State.OnQualityChanged.CopyTo(snapshot, 0);
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception)
            {
                // A listener's failure is its own: the others still hear of the change.
            }
        }
    }

    /// <summary>The running engine's level, listeners and active asset.</summary>
    private static Shared State => EngineModules.Current.Get<Shared>();

    private sealed class Shared
    {
        public readonly LinkedList<Action> OnQualityChanged = new();
        public QualityConfig? Active;
        public int Level;
    }
}
