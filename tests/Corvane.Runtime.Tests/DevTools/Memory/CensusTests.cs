/*
 * Checks the memory census at three levels: the size estimates for single objects, the totals of a
 * whole collection, and the stepwise cycle that DoUpdate advances. The counts cover the process
 * and live in the static TextureWindow.State, so tests compare a count before with a count after
 * and do not expect absolute totals. CollectAll takes a full census at once, while DoUpdate does
 * one step per call and starts a new cycle only after a pause of about a second. For that reason
 * tests advance the engine by 1.1 s between cycles.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.DevTools.Memory;

namespace Corvane.Runtime.Tests.DevTools.Memory;

/// <summary>The memory census on real engine objects: its estimates, its cycle, and what it finds as content loads.</summary>
public sealed class CensusTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a development engine; Dispose then closes whichever
    /// engine is current.
    /// </summary>
    private TestEngine engine = new();

    // The census counts every live object of the process, and earlier tests leave garbage that a collection in the
    // middle of a test would take out of the count.
    public CensusTests() => TestGarbage.Collect();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Textures_are_estimated_by_their_declared_format_and_mip_chain_not_by_what_they_upload()
    {
        var compressed = new Texture2D(256, 256, TextureFormat.Etc2Rgba8, mipChain: true);
        var plain = new Texture2D(100, 50, TextureFormat.Rgba32, mipChain: false);
        var other = new Cubemap(16, TextureFormat.Rgba32, mipChain: false);

        // Etc2Rgba8 is charged a quarter of four bytes per pixel: 256 * 256 * 4 * 0.25 is 65,536,
        // and a full mip chain adds a third, giving 87,381 after cutting the fraction.
        Assert.Equal(87_381, TextureWindow.GetTextureMemory(compressed));
        Assert.NotEqual(87_381, compressed.ByteSize);
        Assert.Equal(20_000, TextureWindow.GetTextureMemory(plain));
        // This is 1,024 bytes, the size of a single face: the estimate does not multiply a cubemap
        // by six.
        Assert.Equal(16 * 16 * 4, TextureWindow.GetTextureMemory(other));
        Assert.Equal(0, TextureWindow.GetTextureMemory(null));
    }

    /// <summary>
    /// The share is taken of four bytes, so DXT1 at 0.125 means half a byte per pixel. The long
    /// Astc6x6 value is 0.1125 in single precision widened to double, and must be written that way
    /// because the comparison is exact.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.Alpha8, 0.25)]
    [InlineData(TextureFormat.Rgb24, 0.75)]
    [InlineData(TextureFormat.DXT1, 0.125)]
    [InlineData(TextureFormat.DXT5, 0.25)]
    [InlineData(TextureFormat.Rgb565, 0.5)]
    [InlineData(TextureFormat.Astc6x6, 0.11249999701976776)]
    [InlineData(TextureFormat.Astc8x8, 0.0625)]
    [InlineData(TextureFormat.Astc4x4, 1.0)]
    [InlineData(TextureFormat.EtcRgb4, 1.0)]
    [InlineData(TextureFormat.EtcRgb4Crunched, 0.125)]
    [InlineData(TextureFormat.RgbaFloat, 1.0)]
    public void Each_format_is_charged_its_share_of_an_rgba_pixel(TextureFormat format, double factor)
    {
        Assert.Equal(factor, TextureWindow.GetTextureFactor(format));
    }

    /// <summary>
    /// Colour is pixels times bytes per pixel times faces or slices, then mips and samples; depth
    /// is added once. The cube is 512 * 512 * 4 * 6 plus 1,048,576 for depth. The volume is 64 * 64
    /// * 16 * 4, times 4/3 for mips, times 2 samples. The array is 64 * 64 * 8 * 3 plus 8,192 for
    /// 16-bit depth. The shadow map is one plane of 4 bytes per pixel despite its mip flag, and the
    /// flat target ignores its depth of 5.
    /// </summary>
    [Theory]
    [InlineData(512, RenderTextureFormat.Rgba8, TextureDimension.Cube, 1, false, 24, 1, 7_340_032)]
    [InlineData(64, RenderTextureFormat.ArgbFloat, TextureDimension.Volume, 4, true, 0, 2, 699_050)]
    [InlineData(64, RenderTextureFormat.Argb64, TextureDimension.FlatArray, 3, false, 16, 1, 106_496)]
    [InlineData(64, RenderTextureFormat.Shadowmap, TextureDimension.Flat, 1, true, 24, 1, 16_384)]
    [InlineData(64, RenderTextureFormat.Rgba8, TextureDimension.Flat, 5, false, 0, 4, 65_536)]
    public void Render_targets_are_estimated_from_their_description(int side, RenderTextureFormat format,
        TextureDimension dimension, int depth, bool mips, int depthBits, int samples, long bytes)
    {
        var target = new RenderTexture(side, side, depthBits, format)
        {
            Dimension = dimension,
            VolumeDepth = depth,
            UseMipMap = mips,
            AntiAliasing = samples,
        };

        Assert.Equal(bytes, TextureWindow.GetTextureMemory(target));
    }

    /// <summary>
    /// A vertex costs 120 bytes with 32-bit indices and 60 with 16-bit ones. Skinning multiplies
    /// that by 2.333, so 1,000 vertices go from 60,000 to 139,980.
    /// </summary>
    [Theory]
    [InlineData(IndexFormat.UInt16, false, 60_000)]
    [InlineData(IndexFormat.UInt16, true, 139_980)]
    [InlineData(IndexFormat.UInt32, false, 120_000)]
    public void Meshes_are_charged_by_vertex_more_when_skinned_and_half_with_short_indices(IndexFormat indices,
        bool skinned, long bytes)
    {
        var mesh = Mesh(1000, indices, skinned, "Rock");

        Assert.Equal(bytes, TextureWindow.GetMeshMemory(mesh));
    }

    [Fact]
    public void Small_text_meshes_are_left_out_of_the_mesh_count_and_large_ones_are_counted()
    {
        TextureWindow.Collect(TextureWindow.Tag.Mesh, false);
        var (count, bytes) = Meshes();

        var made = new[]
        {
            Mesh(100, IndexFormat.UInt16, false, "TextMesh"), Mesh(100, IndexFormat.UInt16, false, ""),
            Mesh(1000, IndexFormat.UInt16, false, "TextMesh"), Mesh(100, IndexFormat.UInt16, false, "Rock"),
        };
        // Collect is called directly here, so the test itself empties the map between the two
        // runs.
        TextureWindow.State.map.Clear();
        TextureWindow.Collect(TextureWindow.Tag.Mesh, false);

        // The two counted meshes are the large "TextMesh" at 1,000 * 60 bytes and "Rock" at 100 *
        // 60. The small ones named "TextMesh" or nothing at all are the two left out.
        Assert.Equal((count + 2, bytes + 60_000 + 6_000), Meshes());
        // Keeps the meshes reachable up to here; otherwise the collector could take them before
        // the second count.
        GC.KeepAlive(made);
    }

    [Fact]
    public void A_full_census_in_the_middle_of_a_cycle_leaves_the_rest_of_the_cycle_counting_bytes()
    {
        var textures = new[] { new Texture2D(32, 32, mipChain: false), new Texture2D(64, 64, mipChain: false) };
        var mesh = Mesh(1000, IndexFormat.UInt32, false, "Rock");
        TextureWindow.CollectAll(false);
        var full = (TextureWindow.Bytes(TextureWindow.Tag.Texture), TextureWindow.Bytes(TextureWindow.Tag.Mesh));
        // The pause between cycles has to pass first, or the step below would not begin one.
        engine.Advance(1.1f);

        // One step puts the cycle in the middle; the full census that follows must not disturb the
        // kinds still to come.
        TextureWindow.DoUpdate();
        TextureWindow.CollectAll(false);
        // Enough steps to end the cycle from wherever it stands. No frame time passes meanwhile,
        // so another cycle cannot start and the index rests at 0.
        for (var step = 0; step < 6; step++)
            TextureWindow.DoUpdate();

        // The mesh made above alone accounts for 1,000 * 120 bytes. Without this floor, the
        // equality below could also hold between two empty totals.
        Assert.True(full.Item2 >= 120_000, $"{full.Item2} mesh bytes");
        Assert.Equal(full, (TextureWindow.Bytes(TextureWindow.Tag.Texture), TextureWindow.Bytes(TextureWindow.Tag.Mesh)));
        Assert.Equal(0, TextureWindow.State.curUpdateIndex);
        GC.KeepAlive((textures, mesh));
    }

    [Fact]
    public void A_saving_census_lists_each_kind_largest_first_and_records_it()
    {
        var small = new Texture2D(8, 8, TextureFormat.Rgba32, mipChain: false) { Name = "small" };
        var large = new Texture2D(64, 64, TextureFormat.DXT1, mipChain: false) { Name = "large" };
        var target = new RenderTexture(16, 16, 0) { Name = "target" };
        var rock = Mesh(10, IndexFormat.UInt32, false, "rock");
        var obj = new SceneObject("Listed");

        TextureWindow.CollectAll(true);
        var state = TextureWindow.State;

        var textures = state.textureList;
        Assert.True(textures.Select(i => i.bytes).SequenceEqual(textures.Select(i => i.bytes).OrderDescending()));
        // Contains looks for an equal item, so name, text, bytes, details and id must all match.
        // The size is 64 * 64 * 4 * 0.125, or 2,048 bytes.
        Assert.Contains(new TextureWindow.MemoryItem("large", "2.0KB", 2048, "64*64 DXT1") { InstanceID = large.Id }, textures);
        Assert.Contains(new TextureWindow.MemoryItem("small", "256B", 256, "8*8 Rgba32") { InstanceID = small.Id }, textures);
        Assert.Contains(new TextureWindow.MemoryItem("target", "1.0KB", 1024, "16*16 Rgba8") { InstanceID = target.Id }, textures);
        // Ten vertices at 120 bytes make 1,200, which is 1.17 KB and shows as 1.2.
        Assert.Contains(new TextureWindow.MemoryItem("rock", "1.2KB", 1200, "vertex:10") { InstanceID = rock.Id }, state.meshList);
        // Scene objects are counted but given no size, so the item carries 0 bytes and the
        // census's own word for that, spelled as here.
        Assert.Contains(new TextureWindow.MemoryItem("Listed", "unkonw", 0, "") { InstanceID = obj.Id }, state.gameobjList);
        // A saving census copies its current figures into the totals, so both sets agree right
        // after it.
        Assert.Equal(
            (state.curTexureTotalCount, state.curTotalTextureBytes, state.curGameobjTotalCount, state.curPssBytes),
            (state.totalTextureCount, state.totalTextureBytes, state.totalGameobjCount, state.totalPssBytes));
        // The grand total adds textures, meshes and shaders; the process figure is kept apart from
        // it.
        Assert.Equal(state.curTotalTextureBytes + state.curTotalMeshBytes + state.curTotalShaderBytes, state.totalBytes);
        Assert.Equal(state.textureList.Count, state.totalTextureCount);

        // A census that lists nothing counts the scene objects that a listing one finds.
        EngineObject.DestroyImmediate(obj);
        TextureWindow.CollectAll(false);
        // A census that does not save updates only the current figures, so the total still holds
        // the count from before the object was destroyed.
        Assert.Equal(state.totalGameobjCount - 1, state.curGameobjTotalCount);
    }

    [Fact]
    public void A_bundle_of_three_textures_raises_the_count_by_three_until_it_is_unloaded_with_them()
    {
        var writer = new BundleWriter("art");
        foreach (var name in new[] { "a", "b", "c" })
            writer.Add($"art/{name}.png", GraphicsDecoders.Texture, nameof(Texture2D), new Texture2D(4, 4).EncodeToPng());
        Cycle();
        var before = TextureWindow.Count(TextureWindow.Tag.Texture);
        var bundles = TextureWindow.Count(TextureWindow.Tag.Bundle);

        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;
        var loaded = bundle.LoadAllAssets(typeof(Texture2D));
        // Lets the pause since the last cycle run out; without it the six steps would do nothing
        // and the old count would be read again.
        engine.Advance(1.1f);
        Cycle();
        var whileLoaded = (TextureWindow.Count(TextureWindow.Tag.Texture), TextureWindow.Count(TextureWindow.Tag.Bundle));
        var report = TextureWindow.GetGraphicMemoryInfo(true);

        // Passing true destroys the textures along with the bundle; otherwise they would outlive
        // it and stay in the count.
        bundle.Unload(unloadAllLoadedObjects: true);
        engine.Advance(1.1f);
        Cycle();

        Assert.Equal(3, loaded.Length);
        Assert.Equal((before + 3, bundles + 1), whileLoaded);
        Assert.Contains($"TextureCount:{before + 3}, ", report, StringComparison.Ordinal);
        Assert.Equal(before, TextureWindow.Count(TextureWindow.Tag.Texture));
        Assert.Equal(bundles, TextureWindow.Count(TextureWindow.Tag.Bundle));
    }

    [Fact]
    public void The_summary_ends_with_the_process_pss_which_the_system_reports_above_zero()
    {
        TextureWindow.CollectAll(false);

        Assert.True(pss.GetUsedPssMemory() > 0);
        Assert.True(TextureWindow.State.curPssBytes >= 1024 * 1024);
        // The summary has no separator between the object count and "Pss:", and the pattern
        // expects exactly that.
        Assert.Matches(@"GameObjectCount:\d+Pss:\d+\.\dMB$", TextureWindow.GetInfo());
    }

    [Fact]
    public void A_development_build_sizes_every_kind_by_the_engines_own_accounting_while_profiler_sizes_are_on()
    {
        // The fixture's engine is a plain build, so it is closed before a development one takes
        // its place.
        engine.Dispose();
        engine = new TestEngine(development: true);
        var texture = new Texture2D(256, 256, TextureFormat.Etc2Rgba8, mipChain: true);

        var profiled = TextureWindow.GetObjectRuntimeMemory(texture, TextureWindow.Tag.Texture);
        // With the switch off, even a development build falls back to the format estimate, the
        // same 87,381 as for this texture elsewhere.
        TextureWindow.State.useProfiler = false;
        var estimated = TextureWindow.GetObjectRuntimeMemory(texture, TextureWindow.Tag.Texture);

        Assert.Equal(texture.ByteSize, profiled);
        Assert.Equal(87_381, estimated);
    }

    /// <summary>Six census steps in one frame: a whole cycle, unless the last one ended less than a second ago.</summary>
    private static void Cycle()
    {
        for (var step = 0; step < 6; step++)
            TextureWindow.DoUpdate();
    }

    private static (int Count, long Bytes) Meshes() =>
        (TextureWindow.Count(TextureWindow.Tag.Mesh), TextureWindow.Bytes(TextureWindow.Tag.Mesh));

    private static Mesh Mesh(int vertices, IndexFormat indices, bool skinned, string name)
    {
        var mesh = new Mesh(name) { IndexFormat = indices, Vertices = new Vector3[vertices] };
        // Having bone weights, one per vertex, is what makes the estimate treat the mesh as
        // skinned.
        if (skinned)
            mesh.BoneWeights = new BoneWeight[vertices];
        return mesh;
    }
}
