using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// An open bundle file. Opening reads and checks only its header and index, and the few entries whose decoders load
/// them at once (shaders, which are found by name); each other entry is read, checked and decompressed when an asset
/// is loaded from it. A bad file gives null and an error on the console, never an exception. Loaded assets are held
/// weakly, so that the sweep of unused assets can take them; a repeated load gives the same object while it lives.
/// Scenes in an open bundle load by name through the scene manager.
/// </summary>
/// <remarks>Main thread only, apart from the reading that the asynchronous loads do on workers.</remarks>
[Script]
public sealed class Bundle : ISceneSource
{
    private static readonly Lock openGate = new();
    private static readonly List<Bundle> open = [];
    private static readonly ConditionalWeakTable<EngineObject, LoadedFrom> origins = new();

    private readonly BundleSource source;
    private readonly BundleIndex index;
    private readonly EntryLookup assetLookup;
    private readonly EntryLookup sceneLookup;
    private readonly List<WeakReference<EngineObject>>?[] loaded;
    private readonly HashSet<int> decoding = [];
    private readonly References references;

    // What its decoders load as the bundle opens, held while it is open.
    private List<EngineObject>? heldWhileOpen;

    private Bundle(in OpenedFile opened)
    {
        source = opened.Source!;
        index = opened.Index!;
        Origin = opened.Origin;
        assetLookup = new EntryLookup(index.Entries, static e => e.Kind != AssetKinds.Scene);
        sceneLookup = new EntryLookup(index.Entries, static e => e.Kind == AssetKinds.Scene);
        loaded = new List<WeakReference<EngineObject>>?[index.Entries.Length];
        references = new References(this);
    }

    /// <summary>Unique for the life of the process, drawn from the engine objects' ids, so it never equals one of theirs.</summary>
    public int Id { get; } = EngineObject.TakeId();

    /// <summary>The name that the bundle was packed under; empty when it was given none.</summary>
    [Script]
    public string Name => index.Name;

    /// <summary>Where it was opened from: a file path, or a description of the memory or stream.</summary>
    public string Origin { get; }

    [Script]
    public bool IsUnloaded { get; private set; }

    /// <summary>True when the bundle holds scenes, which load by name through the scene manager.</summary>
    public bool HoldsScenes => index.HoldsScenes;

    /// <summary>The bundles whose assets this one's refer to, as the packer recorded them.</summary>
    public IReadOnlyList<string> Dependencies => index.Dependencies;

    /// <summary>Opens a bundle file from any path. Null, with an error logged, when it is missing or not a bundle.</summary>
    [Script]
    public static Bundle? LoadFromFile(string path) => Register(OpenedFile.Read(() => FileBundleSource.Open(path), path));

    /// <summary>Opens a bundle held in memory. The array becomes the bundle's and must not change while it is open.</summary>
    [Script]
    public static Bundle? LoadFromMemory(byte[] bytes) =>
        Register(OpenedFile.Read(() => new MemoryBundleSource(bytes), MemoryOrigin(bytes)));

    /// <summary>Opens a bundle from a stream, which the bundle owns from then on; one that cannot seek is read whole.</summary>
    public static Bundle? LoadFromStream(Stream stream) => Register(OpenedFile.Read(() => SourceOf(stream), StreamOrigin));

    /// <summary>Opens a bundle file on a worker thread; the operation gives it, or null, when done.</summary>
    [Script]
    public static BundleLoadOperation LoadFromFileAsync(string path) =>
        BundleLoadOperation.Start(() => OpenedFile.Read(() => FileBundleSource.Open(path), path));

    [Script]
    public static BundleLoadOperation LoadFromMemoryAsync(byte[] bytes) =>
        BundleLoadOperation.Start(() => OpenedFile.Read(() => new MemoryBundleSource(bytes), MemoryOrigin(bytes)));

    public static BundleLoadOperation LoadFromStreamAsync(Stream stream) =>
        BundleLoadOperation.Start(() => OpenedFile.Read(() => SourceOf(stream), StreamOrigin));

    /// <summary>Every bundle that is open, in the order they were opened.</summary>
    [Script]
    public static Bundle[] GetAllLoaded()
    {
        lock (openGate)
            return [.. open];
    }

    /// <summary>Fills <paramref name="found"/> (emptied first) with every open bundle, allocating nothing once it has room.</summary>
    public static void GetAllLoaded(List<Bundle> found)
    {
        found.Clear();
        lock (openGate)
            found.AddRange(open);
    }

    /// <summary>Unloads every open bundle, destroying the assets loaded from them or leaving them alive.</summary>
    [Script]
    public static void UnloadAll(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoaded())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>The full path of the entry that an asset was loaded from, or null for one made otherwise.</summary>
    public static string? PathOf(EngineObject asset) =>
        origins.TryGetValue(asset, out var from) ? from.Bundle.index.Entries[from.Entry].Path : null;

    /// <summary>The lower-case full paths of the assets, scenes aside, in ordinal order.</summary>
    [Script]
    public string[] GetAllAssetNames() => PathsOf(static kind => kind != AssetKinds.Scene);

    /// <summary>The lower-case full paths of the scenes.</summary>
    [Script]
    public string[] GetAllScenePaths() => PathsOf(static kind => kind == AssetKinds.Scene);

    /// <summary>Whether an asset or scene answers to the name: full path, or bare file name, with or without extension.</summary>
    [Script]
    public bool Contains(string name) =>
        !string.IsNullOrEmpty(name) && (!assetLookup.Find(name).IsEmpty || !sceneLookup.Find(name).IsEmpty);

    /// <summary>
    /// The asset that the name gives, made as <paramref name="type"/> (a base class such as <see cref="Asset"/>
    /// serves). Null for a miss or a wrong type, silently; a damaged entry also logs an error.
    /// </summary>
    [Script]
    public EngineObject? LoadAsset(string name, Type type) => Load(name, type, exactPath: false, out _);

    /// <summary>
    /// As <see cref="LoadAsset(string, Type)"/>, and why an asset that the bundle holds could not be made; the error
    /// stays null for a miss or a wrong type, which are no failures.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type, out string? error) =>
        Load(name, type, exactPath: false, out error);

    public T? LoadAsset<T>(string name) where T : EngineObject => Load(name, typeof(T), exactPath: false, out _) as T;

    /// <summary>Reads and decompresses the asset on a worker thread and makes it on the main thread.</summary>
    [Script]
    public AssetLoadOperation LoadAssetAsync(string name, Type type) => AssetLoadOperation.Start(ReadAsset(name, type));

    /// <summary>
    /// Begins the asynchronous load of an asset for an operation that owns it and polls it in its own poll, as
    /// <see cref="LoadAssetAsync"/> does through an operation of its own.
    /// </summary>
    public AssetRead ReadAsset(string name, Type type)
    {
        var entry = IsUnloaded || string.IsNullOrEmpty(name) ? -1 : Choose(name, type, exactPath: false, out _);
        return AssetRead.Begin(this, entry, type);
    }

    /// <summary>Every asset that can be made as <paramref name="type"/>, in path order; entries that fail are left out.</summary>
    [Script]
    public EngineObject[] LoadAllAssets(Type type)
    {
        var found = new List<EngineObject>();
        for (var i = 0; i < index.Entries.Length && !IsUnloaded; i++)
        {
            var entry = index.Entries[i];
            if (entry.Kind == AssetKinds.Scene || AssetDecoders.Find(entry.Kind) is not { } decoder ||
                !decoder.CanMake(type, entry.TypeName))
                continue;
            if (LoadEntry(i, decoder, type, out _) is { } asset)
                found.Add(asset);
        }

        return [.. found];
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/>, every asset loaded from it that still
    /// lives is destroyed; without it they stay alive, and a later load from a reopened bundle makes new ones.
    /// </summary>
    [Script]
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        heldWhileOpen = null;
        lock (openGate)
            open.Remove(this);
        if (HoldsScenes)
            SceneManager.RemoveSource(this);

        for (var i = 0; i < loaded.Length; i++)
        {
            if (loaded[i] is not { } list)
                continue;
            foreach (var reference in list)
            {
                if (unloadAllLoadedObjects && reference.TryGetTarget(out var asset))
                {
                    origins.Remove(asset);
                    EngineObject.DestroyImmediate(asset);
                }
            }

            loaded[i] = null;
        }

        source.Dispose();
    }

    public override string ToString() => Name.Length > 0 ? Name : Origin;

    SceneSource? ISceneSource.Find(string nameOrPath)
    {
        var found = IsUnloaded || string.IsNullOrEmpty(nameOrPath) ? [] : sceneLookup.Find(nameOrPath);
        if (found.IsEmpty)
            return null;
        var entry = found[0];
        var path = index.Entries[entry].Path;
        return new SceneSource(EntryNames.BareName(path), path, -1, scene => BuildScene(entry, scene));
    }

    SceneSource? ISceneSource.Find(int buildIndex) => null;

    /// <summary>Drops the records of loaded assets that were collected. The sweep calls it.</summary>
    internal static void ForgetCollectedAssets()
    {
        foreach (var bundle in GetAllLoaded())
        {
            foreach (var list in bundle.loaded)
                list?.RemoveAll(static r => !r.TryGetTarget(out var asset) || asset.IsDestroyed);
        }
    }

    /// <summary>Forgets that an asset was loaded, so that its next load makes it afresh. False for other objects.</summary>
    internal static bool Forget(EngineObject asset)
    {
        if (!origins.TryGetValue(asset, out var from))
            return false;
        origins.Remove(asset);
        from.Bundle.loaded[from.Entry]?.RemoveAll(r => !r.TryGetTarget(out var held) || held == asset);
        return true;
    }

    /// <summary>
    /// The entry that an asynchronous load chose, once its bytes are read: the asset, made on the main thread, or
    /// why it could not be made.
    /// </summary>
    internal EngineObject? Complete(int entry, Type type, in EntryRead read, out string? error)
    {
        error = null;
        if (IsUnloaded)
        {
            error = $"'{index.Entries[entry].Path}' cannot be loaded from the bundle {this}: it has been unloaded.";
            return null;
        }

        if (FindLoaded(entry, type) is { } found)
            return found;

        // Nothing was read when the asset was loaded already at the start; it may have been collected since.
        var bytes = read.Bytes is null && read.Error is null ? Read(entry) : read;
        if (bytes.Bytes is null)
        {
            error = Damaged(entry, bytes.Error);
            return null;
        }

        var decoder = AssetDecoders.Find(index.Entries[entry].Kind);
        return decoder is null ? null : Decode(entry, decoder, bytes.Bytes, type, out error);
    }

    /// <summary>Reads, checks and decompresses one entry. Any thread; never throws.</summary>
    internal EntryRead Read(int entry)
    {
        try
        {
            var bytes = EntryCodec.Read(source, index.Entries[entry], out var error);
            return new EntryRead(bytes, error);
        }
        catch (Exception e)
        {
            return new EntryRead(null, IsUnloaded ? "the bundle was unloaded" : e.Message);
        }
    }

    internal EngineObject? FindLoaded(int entry, Type type)
    {
        if (loaded[entry] is not { } list)
            return null;
        foreach (var reference in list)
        {
            if (reference.TryGetTarget(out var asset) && !asset.IsDestroyed && type.IsInstanceOfType(asset))
                return asset;
        }

        return null;
    }

    internal static Bundle? Register(in OpenedFile opened)
    {
        if (opened.Error is not null)
        {
            Log.Error($"The bundle {opened.Origin} could not be opened: {opened.Error}.");
            return null;
        }

        var bundle = new Bundle(opened);
        lock (openGate)
            open.Add(bundle);
        if (bundle.HoldsScenes)
            SceneManager.AddSource(bundle);
        bundle.LoadOnOpen();
        return bundle;
    }

    /// <summary>Loads the entries whose decoders ask for it as the bundle opens, such as shaders, and holds them.</summary>
    private void LoadOnOpen()
    {
        for (var i = 0; i < index.Entries.Length; i++)
        {
            var entry = index.Entries[i];
            if (entry.Kind == AssetKinds.Scene || AssetDecoders.Find(entry.Kind) is not { LoadedOnOpen: { } type } decoder)
                continue;
            if (LoadEntry(i, decoder, type, out _) is { } asset)
                (heldWhileOpen ??= []).Add(asset);
        }
    }

    private static BundleSource SourceOf(Stream stream)
    {
        if (stream.CanSeek)
            return new StreamBundleSource(stream);
        using (stream)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            return new MemoryBundleSource(copy.ToArray());
        }
    }

    private static string MemoryOrigin(byte[] bytes) => $"in memory ({bytes.Length} bytes)";

    private const string StreamOrigin = "from a stream";

    private EngineObject? Load(string name, Type type, bool exactPath, out string? error)
    {
        error = null;
        if (IsUnloaded)
        {
            error = Failed($"'{name}' cannot be loaded from the bundle {this}: it has been unloaded.");
            return null;
        }

        if (string.IsNullOrEmpty(name))
            return null;
        var entry = Choose(name, type, exactPath, out var decoder);
        return entry < 0 ? null : LoadEntry(entry, decoder!, type, out error);
    }

    private EngineObject? LoadEntry(int entry, AssetDecoder decoder, Type type, out string? error)
    {
        error = null;
        if (FindLoaded(entry, type) is { } found)
            return found;
        var read = Read(entry);
        if (read.Bytes is null)
        {
            error = Damaged(entry, read.Error);
            return null;
        }

        return Decode(entry, decoder, read.Bytes, type, out error);
    }

    /// <summary>The best entry for the name whose decoder can make the type, or -1.</summary>
    private int Choose(string name, Type type, bool exactPath, out AssetDecoder? decoder)
    {
        var key = exactPath ? EntryNames.Key(name) : null;
        foreach (var candidate in assetLookup.Find(name))
        {
            var entry = index.Entries[candidate];
            if (key is not null && entry.Path != key)
                continue;
            decoder = AssetDecoders.Find(entry.Kind);
            if (decoder is not null && decoder.CanMake(type, entry.TypeName))
                return candidate;
        }

        decoder = null;
        return -1;
    }

    private EngineObject? Decode(int entry, AssetDecoder decoder, byte[] bytes, Type type, out string? error)
    {
        error = null;
        var record = index.Entries[entry];

        // The part is then taken from the loaded whole, which its decoder finds without decoding the entry again.
        var whole = decoder.WholeOf(type) is { } wholeType && wholeType != type && FindLoaded(entry, wholeType) is null
            ? Decode(entry, decoder, bytes, wholeType, out _)
            : null;

        // An entry that refers to itself, directly or through others, would otherwise load for ever.
        if (!decoding.Add(entry))
        {
            Log.Warning($"'{record.Path}' of the bundle {this} refers back to itself; the inner reference is left empty.");
            return null;
        }

        EngineObject? asset;
        try
        {
            asset = decoder.Decode(new AssetDecodeRequest(this, record.Path, record.Kind, record.TypeName, bytes, type,
                references));
        }
        catch (Exception e)
        {
            error = Failed($"'{record.Path}' of the bundle {this} could not be read: {e.Message}");
            return null;
        }
        finally
        {
            decoding.Remove(entry);
        }

        // The decoder has logged what was wrong with the bytes, with the entry's path.
        if (asset is null)
        {
            error = $"'{record.Path}' of the bundle {this} could not be made into a {type.Name}; its faults are logged.";
            return null;
        }

        if (!type.IsInstanceOfType(asset))
        {
            error = Failed(
                $"The decoder of '{record.Kind}' made a {asset.GetType().Name} of '{record.Path}', not a {type.Name}.");
            EngineObject.DestroyImmediate(asset);
            return null;
        }

        (loaded[entry] ??= []).Add(new WeakReference<EngineObject>(asset));
        origins.AddOrUpdate(asset, new LoadedFrom(this, entry));
        GC.KeepAlive(whole);
        return asset;
    }

    private void BuildScene(int entry, Scene scene)
    {
        var path = index.Entries[entry].Path;
        var read = IsUnloaded ? new EntryRead(null, "the bundle was unloaded") : Read(entry);
        if (read.Bytes is null)
        {
            Damaged(entry, read.Error);
            return;
        }

        if (AssetDecoders.SceneBuilder is not { } build)
        {
            Log.Error($"The scene '{path}' of the bundle {this} loads empty: no reader of stored scenes is set.");
            return;
        }

        build(scene, path, read.Bytes, references);
    }

    private string Damaged(int entry, string? error) =>
        Failed($"'{index.Entries[entry].Path}' of the bundle {this} could not be loaded: {error}.");

    /// <summary>Logs a failure as an error and gives its text, for the caller that asked for the asset.</summary>
    private static string Failed(string message)
    {
        Log.Error(message);
        return message;
    }

    private string[] PathsOf(Func<string, bool> kind)
    {
        var paths = new List<string>(index.Entries.Length);
        foreach (var entry in index.Entries)
        {
            if (kind(entry.Kind))
                paths.Add(entry.Path);
        }

        return [.. paths];
    }

    private sealed record LoadedFrom(Bundle Bundle, int Entry);

    /// <summary>
    /// What a loading entry's references resolve against: a full path in its own bundle first, then in the other
    /// open bundles, in the order they opened, then among the engine's stock assets. A path that none holds is a
    /// missing reference, given as null.
    /// </summary>
    private sealed class References(Bundle owner) : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type)
        {
            if (!owner.IsUnloaded && owner.Load(path, type, exactPath: true, out _) is { } own)
                return own;
            foreach (var other in GetAllLoaded())
            {
                if (other != owner && other.Load(path, type, exactPath: true, out _) is { } found)
                    return found;
            }

            // The engine's own meshes, materials and textures, which no bundle holds.
            return StockAssets.Shared.Resolve(path, type);
        }

        public string? PathOf(EngineObject asset) => Bundle.PathOf(asset);
    }
}

/// <summary>An entry's bytes, or why they could not be had.</summary>
internal readonly record struct EntryRead(byte[]? Bytes, string? Error);

/// <summary>A bundle's source with its checked index, or the reason it could not be opened.</summary>
internal readonly record struct OpenedFile(BundleSource? Source, BundleIndex? Index, string Origin, string? Error)
{
    /// <summary>Opens the source and reads its index; any thread, never throws.</summary>
    public static OpenedFile Read(Func<BundleSource> open, string origin)
    {
        BundleSource? source = null;
        try
        {
            source = open();
            return new OpenedFile(source, BundleIndex.Read(source), origin, null);
        }
        catch (Exception e)
        {
            source?.Dispose();
            return new OpenedFile(null, null, origin, e.Message.TrimEnd('.'));
        }
    }
}
