using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Assets;

/// <summary>Meshes, textures and materials stored in bundles, and material sources.</summary>
public sealed class GraphicsEntryTests : IDisposable
{
    private readonly TestEngine engine = new();
    private Bundle? bundle;

    public void Dispose()
    {
        bundle?.Unload(unloadAllLoadedObjects: true);
        engine.Dispose();
    }

    [Fact]
    public void A_stored_mesh_reads_back_with_every_stream_its_weights_poses_and_sub_meshes()
    {
        var mesh = SkinnedSample();

        var copy = MeshFormat.Read(MeshFormat.Write(mesh), "copy");

        Assert.Equal(mesh.Vertices, copy.Vertices);
        Assert.Equal(mesh.Normals, copy.Normals);
        Assert.Equal(mesh.Tangents, copy.Tangents);
        Assert.Equal(mesh.Colors32, copy.Colors32);
        Assert.Equal(mesh.Uv, copy.Uv);
        Assert.Equal(mesh.Uv2, copy.Uv2);
        Assert.Equal(mesh.Uv4, copy.Uv4);
        Assert.Empty(copy.Uv3);
        Assert.Equal(mesh.BoneWeights, copy.BoneWeights);
        Assert.Equal(mesh.BindPoses, copy.BindPoses);
        Assert.Equal((2, MeshTopology.Lines), (copy.SubMeshCount, copy.GetTopology(1)));
        Assert.Equal(mesh.GetIndices(0), copy.GetIndices(0));
        Assert.Equal((mesh.Bounds, IndexFormat.UInt32), (copy.Bounds, copy.IndexFormat));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("count")]
    [InlineData("magic")]
    public void A_damaged_mesh_entry_is_an_error_never_a_mesh(string damage)
    {
        var bytes = MeshFormat.Write(SkinnedSample());
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length - 5)];
                break;
            case "count":
                BitConverter.TryWriteBytes(bytes.AsSpan(16), int.MaxValue);
                break;
            default:
                bytes[0] ^= 0xFF;
                break;
        }

        Assert.Throws<FormatException>(() => MeshFormat.Read(bytes, "broken"));
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(25, -1)]
    [InlineData(50, -1)]
    [InlineData(75, -1)]
    [InlineData(99, -1)]
    [InlineData(100, 200)]
    [InlineData(100, -20)]
    public void A_cut_or_damaged_picture_is_refused_with_an_error_naming_its_entry(int percent, int flipped)
    {
        using var log = new LogCapture();
        var picture = new Texture2D(256, 256, mipChain: false);
        var random = new Random(5);
        picture.SetPixels32([.. Enumerable.Range(0, 256 * 256).Select(_ => new Color32(
            (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255))]);
        var png = picture.EncodeToPng();
        png = png[..(png.Length * percent / 100)];
        if (flipped != 0)
            png[flipped < 0 ? png.Length + flipped : flipped] ^= 0x5A;
        var writer = new BundleWriter("art");
        writer.Add("art/planks.png", GraphicsDecoders.Texture, nameof(Texture2D), png);
        bundle = Bundle.LoadFromMemory(writer.ToArray())!;

        Assert.Null(bundle.LoadAsset<Texture2D>("planks"));
        var error = Assert.Single(log.OfKind(LogKind.Error)).Text;
        Assert.StartsWith("art/planks.png: not a whole PNG or JPEG image: ", error);
    }

    [Fact]
    public void A_bundle_gives_meshes_textures_and_materials_that_name_its_textures()
    {
        var picture = new Texture2D(2, 1);
        picture.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        picture.SetPixel32(1, 0, new Color32(0, 0, 255, 255));
        var writer = new BundleWriter("art");
        writer.Add("art/crate.mesh", GraphicsDecoders.Mesh, nameof(Mesh), MeshFormat.Write(SkinnedSample()));
        writer.Add("art/planks.png", GraphicsDecoders.Texture, nameof(Texture2D), picture.EncodeToPng());
        writer.Add("art/crate.mat", GraphicsDecoders.Material, nameof(Material), """
            {"shader": "Corvane/Lit", "queue": 2450, "instancing": true, "keywords": ["_ALPHATEST_ON"],
             "properties": {"_Color": "#FF800080", "_Cutoff": 0.25, "_MainTex": {"asset": "art/planks.png"},
               "_MainTex_ST": [2, 3, 0.5, 0], "_EmissionColor": [0.1, 0.2, 0.3],
               "_Warp": [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 4, 5, 6, 1]}}
            """u8);
        bundle = Bundle.LoadFromMemory(writer.ToArray())!;

        var material = bundle.LoadAsset<Material>("crate.mat")!;
        var texture = bundle.LoadAsset<Texture2D>("planks")!;
        var bytes = bundle.LoadAsset<TextAsset>("art/planks.png")!;
        var mesh = bundle.LoadAsset<Mesh>("crate")!;

        Assert.Equal(("crate", "Corvane/Lit"), (material.Name, material.Shader.Name));
        Assert.Same(texture, material.MainTexture);
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(1, 0));
        Assert.Equal(picture.EncodeToPng(), bytes.Bytes);
        Assert.Equal((2450, true), (material.RenderQueue, material.EnableInstancing));
        Assert.True(material.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 128 / 255f), material.GetVector("_Color"), new VectorNear());
        Assert.Equal(0.25f, material.GetFloat("_Cutoff"));
        Assert.Equal((new Vector2(2, 3), new Vector2(0.5f, 0)), (material.MainTextureScale, material.MainTextureOffset));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), material.GetVector("_EmissionColor"));
        Assert.Equal(new Vector3(4, 5, 6), material.GetMatrix("_Warp").Translation);
        Assert.Equal(SkinnedSample().BoneWeights, mesh.BoneWeights);
        Assert.Null(bundle.LoadAsset<Mesh>("crate.mat"));
    }

    [Fact]
    public void Material_sources_report_each_fault_and_an_unknown_shader_draws_in_the_error_color()
    {
        var json = """
            {"shader": "Nowhere/Shader", "queue": "late", "keywords": [3], "colour": 1,
             "properties": {"_Color": [1, 2], "_Cutoff": 0.5}}
            """u8;
        using var log = new LogCapture();

        var faults = MaterialFile.Check(json, "art/bad.mat");
        var material = MaterialFile.Read(json, new ContentErrors("art/bad.mat"), null)!;

        Assert.Equal(["$.queue", "$.keywords[0]", "$.colour", "$.properties._Color"], faults.Select(f => f.Path));
        Assert.Equal("Hidden/Corvane/Error", material.Shader.Name);
        Assert.Equal(0.5f, material.GetFloat("_Cutoff"));
        Assert.Contains(log.Entries, e => e.Text.Contains("no shader is named \"Nowhere/Shader\"", StringComparison.Ordinal));
        Assert.NotEmpty(MaterialFile.Check("[1]"u8, "art/list.mat"));
    }

    [Fact]
    public void Texture_scale_and_offset_share_one_vector_and_start_at_one_and_zero()
    {
        var material = new Material(Corvane.Engine.Graphics.Shaders.Shader.Find("Corvane/Lit")!);
        var start = (material.GetTextureScale("_MainTex"), material.GetTextureOffset("_MainTex"));

        material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        material.MainTextureScale = new Vector2(4f, 2f);

        Assert.Equal((Vector2.One, Vector2.Zero), start);
        Assert.Equal(new Vector4(4f, 2f, 0.25f, 0.5f), material.GetVector("_MainTex_ST"));
    }

    private static Mesh SkinnedSample()
    {
        var mesh = new Mesh("crate")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Tangents = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX, -Vector4.UnitX],
            Colors32 = [new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12), new(13, 14, 15, 16)],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One],
            Uv2 = [Vector2.One, Vector2.One, Vector2.One, Vector2.One],
            Uv4 = [Vector2.UnitY, Vector2.UnitY, Vector2.UnitY, Vector2.UnitY],
            IndexFormat = IndexFormat.UInt32,
            BoneWeights =
            [
                BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(-1),
                new() { BoneIndex0 = 0, Weight0 = 0.25f, BoneIndex1 = 1, Weight1 = 0.75f, BoneIndex2 = -1, BoneIndex3 = -1 },
            ],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        mesh.SetIndices([0, 3], MeshTopology.Lines, 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    private sealed class VectorNear : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector4 value) => 0;
    }
}
