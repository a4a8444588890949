/*
 * Covers the life of a bundle: packing, opening from several sources, finding and loading assets,
 * resolving references, loading scenes and unloading. Most tests build bytes with BundleFixture or
 * a BundleWriter, open them through Bundle and compare the loaded objects by identity or text.
 * Open bundles and registered decoders are static state, so the constructor registers the Pointer
 * decoder and Dispose closes whatever a test left open. Asynchronous operations need FramesUntil
 * to step the engine, and LogCapture shows whether a failure was reported or passed quietly.
 */
using System.Security.Cryptography;
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Tests.Assets;

public sealed class BundleTests : IDisposable
{
    private readonly BundleFixture files = new();
    private readonly TestEngine engine = new();
    private readonly LogCapture log = new();

    public BundleTests() => Pointer.Register();

    public void Dispose()
    {
        // Goes first because it unloads the bundles before deleting the folder; a file still held
        // open could block the deletion.
        files.Dispose();
        log.Dispose();
        engine.Dispose();
    }

    public enum Opening { File, Memory, Stream, UnseekableStream }

    [Theory]
    [InlineData(Opening.File)]
    [InlineData(Opening.Memory)]
    [InlineData(Opening.Stream)]
    [InlineData(Opening.UnseekableStream)]
    public void Gives_back_every_entry_as_it_was_written_however_it_is_opened(Opening opening)
    {
        var bytes = BundleFixture.Build();
        var bundle = opening switch
        {
            Opening.File => Bundle.LoadFromFile(files.Write("items", bytes)),
            Opening.Memory => Bundle.LoadFromMemory(bytes),
            Opening.Stream => Bundle.LoadFromStream(new MemoryStream(bytes)),
            _ => Bundle.LoadFromStream(new UnseekableStream(bytes)),
        };

        Assert.NotNull(bundle);
        Assert.Equal("items", bundle.Name);
        // Paths come back in lower case and sorted: "UI/Icons/Sword.png", first in the fixture, is
        // last here. The loop below still asks with the original spelling.
        Assert.Equal(["data/items.json", "data/readme", "lua/main.lua", "ui/icons/sword.png"], bundle.GetAllAssetNames());
        foreach (var (path, text) in BundleFixture.Files)
            Assert.Equal(text, bundle.LoadAsset<TextAsset>(path)!.Text);
    }

    [Fact]
    public void Packs_the_same_bytes_whatever_the_order_and_hashes_them_by_the_first_half_of_their_sha256()
    {
        var forwards = BundleFixture.Build("items", BundleFixture.Files);
        var backwards = BundleFixture.Build("items", [.. BundleFixture.Files.Reverse()]);

        Assert.Equal(forwards, backwards);
        // SHA-256 gives 64 hex digits, so the first 32 are the 128 bits that BundleHash keeps.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(forwards))[..32], BundleHash.Of(forwards).ToString());
        var writer = new BundleWriter("items");
        AddFiles(writer);
        var path = Path.Combine(files.Folder, "written");
        // WriteFile returns the hash of what it wrote, which must equal that of the bytes built in
        // memory.
        Assert.Equal(BundleHash.Of(forwards), writer.WriteFile(path));
        Assert.Equal(forwards, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("ui/icons/sword.png")]
    [InlineData("UI/Icons/Sword.png")]
    [InlineData("ui\\icons\\sword.png")]
    [InlineData("ui/icons/sword")]
    [InlineData("sword.png")]
    [InlineData("sword")]
    [InlineData("Sword")]
    public void Finds_an_asset_by_full_path_or_bare_file_name_with_or_without_extension(string name)
    {
        var bundle = Bundle.LoadFromMemory(BundleFixture.Build())!;

        var first = bundle.LoadAsset<TextAsset>("ui/icons/sword.png");

        // Comparing identity, not text, shows that the spellings lead to one entry and that a
        // loaded asset is reused, also when asked for by its base type.
        Assert.Same(first, bundle.LoadAsset(name, typeof(TextAsset)));
        Assert.Same(first, bundle.LoadAsset(name, typeof(Asset)));
        Assert.Equal("sword", first!.Name);
    }

    /// <summary>
    /// The third name is part of a path, which counts neither as a full path nor as a bare file
    /// name. The last two do find an entry, but not of the requested type.
    /// </summary>
    [Theory]
    [InlineData("shield", typeof(TextAsset))]
    [InlineData("", typeof(TextAsset))]
    [InlineData("icons/sword.png", typeof(TextAsset))]
    [InlineData("sword", typeof(BundleManifest))]
    [InlineData("sword", typeof(Pointer))]
    public void Gives_null_quietly_for_a_miss_or_a_wrong_type(string name, Type type)
    {
        var bundle = Bundle.LoadFromMemory(BundleFixture.Build())!;

        Assert.Null(bundle.LoadAsset(name, type));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_bare_name_in_two_folders_prefers_the_better_match_then_file_order()
    {
        var bundle = Bundle.LoadFromMemory(BundleFixture.Build("twins", ("b/note.txt", "b"), ("a/note", "a"), ("a/note.txt", "a.txt")))!;

        // In file order the entries are a/note, a/note.txt and b/note.txt. "note.txt" equals two
        // file names and takes the earlier one, a/note.txt. "note" takes a/note, an exact match,
        // ahead of those that match only without their extension. "b/note" has just the one
        // candidate.
        Assert.Equal("a.txt", bundle.LoadAsset<TextAsset>("note.txt")!.Text);
        Assert.Equal("a", bundle.LoadAsset<TextAsset>("a/note")!.Text);
        Assert.Equal("a", bundle.LoadAsset<TextAsset>("note")!.Text);
        Assert.Equal("b", bundle.LoadAsset<TextAsset>("b/note")!.Text);
    }

    [Fact]
    public void Unloading_leaves_loaded_assets_alive_or_destroys_them_by_choice()
    {
        var kept = Bundle.LoadFromMemory(BundleFixture.Build("kept"))!;
        var dropped = Bundle.LoadFromMemory(BundleFixture.Build("dropped"))!;
        var survivor = kept.LoadAsset<TextAsset>("main")!;
        var victim = dropped.LoadAsset<TextAsset>("main")!;

        kept.Unload(unloadAllLoadedObjects: false);
        dropped.Unload(unloadAllLoadedObjects: true);

        Assert.False(survivor.IsMissing);
        Assert.Equal("print('hello')", survivor.Text);
        Assert.True(victim.IsMissing);
        Assert.True(kept.IsUnloaded);
        Assert.Empty(Bundle.GetAllLoaded());
        // Loading from an unloaded bundle gives null and logs an error, the single one counted on
        // the next line.
        Assert.Null(kept.LoadAsset<TextAsset>("main"));
        Assert.Single(log.OfKind(LogKind.Error));
    }

    [Fact]
    public void Unload_all_closes_every_bundle()
    {
        var first = Bundle.LoadFromMemory(BundleFixture.Build("first"))!;
        var second = Bundle.LoadFromFile(files.Write("second", BundleFixture.Build("second")))!;
        var asset = second.LoadAsset<TextAsset>("readme")!;
        // Open bundles are listed in the order they were opened.
        Assert.Equal([first, second], Bundle.GetAllLoaded());

        Bundle.UnloadAll(unloadAllObjects: true);

        Assert.True(first.IsUnloaded && second.IsUnloaded);
        Assert.True(asset.IsMissing);

        // The file is no longer held open.
        File.Delete(Path.Combine(files.Folder, "second"));
    }

    [Fact]
    public void One_asset_unloads_and_loads_again_from_its_open_bundle()
    {
        var bundle = Bundle.LoadFromMemory(BundleFixture.Build())!;
        var first = bundle.LoadAsset<TextAsset>("items")!;

        // Destroys the asset but leaves the bundle open, so the next load has to make a new
        // object.
        AssetMemory.UnloadAsset(first);
        var second = bundle.LoadAsset<TextAsset>("items")!;

        Assert.True(first.IsMissing);
        Assert.False(second.IsMissing);
        Assert.NotSame(first, second);
        Assert.Equal("""{ "sword": 3 }""", second.Text);
    }

    [Fact]
    public void Opens_and_loads_on_workers_and_turns_done_in_a_later_frame()
    {
        var open = Bundle.LoadFromFileAsync(files.Write("items", BundleFixture.Build()));
        // Holds however fast the worker is, because the operation turns done only when a frame is
        // stepped.
        Assert.False(open.IsDone);

        FramesUntil(open);
        var bundle = open.Bundle!;
        var load = bundle.LoadAssetAsync("lua/main", typeof(TextAsset));
        FramesUntil(load);

        Assert.Equal("print('hello')", ((TextAsset)load.Asset!).Text);
        // Synchronous and asynchronous loads share the same loaded object, whichever name was
        // used.
        Assert.Same(load.Asset, bundle.LoadAsset<TextAsset>("main.lua"));

        // Both are started before any frame runs: one for an asset already loaded, one for a name
        // that does not exist. A miss also turns done, with a null Asset.
        var again = bundle.LoadAssetAsync("main", typeof(TextAsset));
        var miss = bundle.LoadAssetAsync("nothing", typeof(TextAsset));
        FramesUntil(again);
        FramesUntil(miss);
        Assert.Same(load.Asset, again.Asset);
        Assert.Null(miss.Asset);
    }

    [Fact]
    public void A_missing_or_foreign_file_gives_null_and_an_error_and_never_throws()
    {
        var foreign = files.Write("foreign", Encoding.UTF8.GetBytes("a text file, not a bundle"));

        Assert.Null(Bundle.LoadFromFile(Path.Combine(files.Folder, "missing")));
        Assert.Null(Bundle.LoadFromFile(foreign));
        Assert.Null(Bundle.LoadFromFile(""));
        var open = Bundle.LoadFromFileAsync(foreign);
        FramesUntil(open);

        Assert.Null(open.Bundle);
        // One error for each failed opening: the missing path, the foreign file, the empty path
        // and the asynchronous attempt. Index 1 below is therefore the foreign file's.
        Assert.Equal(4, log.OfKind(LogKind.Error).Count());
        Assert.Contains("not a bundle", log.Entries[1].Text);
    }

    [Fact]
    public void Loading_one_small_asset_reads_only_the_header_the_index_and_that_asset()
    {
        var writer = new BundleWriter("big");
        // Random bytes do not compress, so this entry still takes about 1 MiB in the file and
        // reading it would be noticed.
        writer.Add("big.bin", AssetKinds.Text, nameof(TextAsset), RandomNumberGenerator.GetBytes(1 << 20));
        writer.AddText("small.txt", "small"u8);
        var bytes = writer.ToArray();
        var stream = new CountingStream(bytes);
        var bundle = Bundle.LoadFromStream(stream)!;

        Assert.Equal("small", bundle.LoadAsset<TextAsset>("small")!.Text);

        // The file without the 1 MiB of the big entry, which leaves room for the header, the index
        // and the small asset. The lower bound of 1 shows that the reads really passed through the
        // counter.
        var large = bytes.Length - (1 << 20);
        Assert.InRange(stream.BytesRead, 1, large);
    }

    [Fact]
    public void References_resolve_across_bundles_when_an_asset_loads_and_missing_ones_stay_empty()
    {
        var writer = new BundleWriter("pointers");
        writer.AddDependency("targets");
        writer.Add("to-other.ptr", Pointer.Kind, nameof(Pointer), "Shared/Target.txt"u8);
        writer.Add("to-own.ptr", Pointer.Kind, nameof(Pointer), "own.txt"u8);
        writer.Add("to-self.ptr", Pointer.Kind, nameof(Pointer), "to-self.ptr"u8);
        writer.AddText("own.txt", "own"u8);
        var pointers = Bundle.LoadFromMemory(writer.ToArray())!;

        // The target's bundle is not open yet, so the reference resolves to nothing and the asset
        // loads all the same.
        var early = pointers.LoadAsset<Pointer>("to-other")!;
        Assert.Null(early.Target);

        var targets = Bundle.LoadFromMemory(BundleFixture.Build("targets", ("shared/target.txt", "found")))!;
        // References are resolved while decoding, so the early pointer would stay empty. It must
        // be unloaded, or the next load would return that same object.
        AssetMemory.UnloadAsset(early);
        var late = pointers.LoadAsset<Pointer>("to-other")!;

        Assert.Same(targets.LoadAsset<TextAsset>("target"), late.Target);
        Assert.Equal("own", ((TextAsset)pointers.LoadAsset<Pointer>("to-own")!.Target!).Text);
        // An asset that names itself is not yet loaded when its reference is resolved; it gets
        // null and does not recurse without end.
        Assert.Null(pointers.LoadAsset<Pointer>("to-self")!.Target);
        Assert.Equal(["targets"], pointers.Dependencies);
        Assert.Equal("shared/target.txt", Bundle.PathOf(late.Target!));
    }

    [Fact]
    public void Holds_scenes_that_the_scene_manager_loads_by_name_while_the_bundle_is_open_with_the_engines_builder()
    {
        // Puts both the stored bytes and the path into the object's name, so one comparison below
        // proves that both reached the builder.
        StoredSceneBuilder named = (_, path, bytes, _) => new SceneObject(Encoding.UTF8.GetString(bytes) + "@" + path);
        AssetDecoders.SceneBuilder = named;
        var writer = new BundleWriter("levels");
        writer.AddScene("Scenes/Town.scene", "gate"u8);
        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;
        Assert.True(bundle.HoldsScenes);
        Assert.Equal(["scenes/town.scene"], bundle.GetAllScenePaths());
        // Scenes are listed by GetAllScenePaths alone and do not appear among the assets.
        Assert.Empty(bundle.GetAllAssetNames());

        var scene = SceneManager.Load("town");

        Assert.Equal("town", scene!.Name);
        Assert.Equal("gate@scenes/town.scene", Assert.Single(scene.GetRootObjects()).Name);

        bundle.Unload(unloadAllLoadedObjects: false);
        // The name was known only through the open bundle, so it is not found once that is
        // unloaded.
        Assert.Null(SceneManager.Load("town"));

        // The next engine builds stored scenes with the content reader's builder again.
        engine.Dispose();
        // Creating an engine is what installs the builder. The first engine is disposed again by
        // Dispose, so TestEngine has to accept a second call.
        using var next = new TestEngine();
        Assert.NotNull(AssetDecoders.SceneBuilder);
        Assert.NotSame(named, AssetDecoders.SceneBuilder);
    }

    /// <summary>Steps frames while the workers read, for a few seconds at most.</summary>
    private void FramesUntil(AsyncOperation operation) =>
        engine.FramesUntil(() => operation.IsDone, "the bundle operation", seconds: 5);

    /// <summary>
    /// Adds the same entries as BundleFixture.Build but leaves the writer to the caller, who needs
    /// it for WriteFile.
    /// </summary>
    private static void AddFiles(BundleWriter writer)
    {
        foreach (var (path, text) in BundleFixture.Files)
            writer.AddText(path, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Differs from a plain MemoryStream only in CanSeek, so it exercises just the code that asks
    /// for that.
    /// </summary>
    private sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }

    private sealed class CountingStream(byte[] bytes) : MemoryStream(bytes)
    {
        public long BytesRead { get; private set; }

        /// <summary>
        /// Span reads are counted too, because MemoryStream passes them to this overload in derived
        /// types. The returned number is added, not count, which may be larger near the end of the
        /// stream.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var read = base.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }
    }
}
