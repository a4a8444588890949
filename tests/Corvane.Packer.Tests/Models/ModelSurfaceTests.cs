using System.Text.Json.Nodes;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Packer.Tests.Models;

/// <summary>
/// How a model's surfaces draw once packed: its samplers, texture transforms, UV sets, emission, unlit and two-sided
/// materials, its colours' space and its quantised streams, probed on a square two units wide that fills most of
/// the view; and the extensions that the packer turns away.
/// </summary>
public sealed class ModelSurfaceTests : IDisposable
{
    private const int Nearest = 9728;
    private const int Linear = 9729;
    private const int Repeat = 10497;
    private const int Clamp = 33071;
    private const int Mirror = 33648;

    private readonly SourceFolder sources = new();

    public void Dispose() => sources.Dispose();

    /// <summary>
    /// The square reads its picture twice over on each axis, so the second half of each shows what the wrap mode
    /// makes of it: the same again, the edge held, or the picture mirrored. Along u the probes cross the top row (red,
    /// green), along v the left column (red, blue), at a quarter and three quarters into the second copy.
    /// </summary>
    [GraphicsTheory]
    [InlineData(Repeat, Clamp, "red green", "blue blue")]
    [InlineData(Clamp, Mirror, "green green", "blue red")]
    [InlineData(Mirror, Repeat, "green red", "red blue")]
    public void Each_axis_wraps_as_its_sampler_says(int wrapS, int wrapT, string alongU, string alongV)
    {
        using var scene = new RenderScene();
        var model = Square([0, 2, 2, 2, 2, 0, 0, 0]);
        AddTexture(model, Lettering(), new JsonObject { ["wrapS"] = wrapS, ["wrapT"] = wrapT, ["magFilter"] = Nearest });
        model.Add("materials", Material(new JsonObject { ["index"] = 0 }));
        var square = Show(scene, model);

        scene.Host.RunFrame();
        var u = $"{ModelChecks.Hue(Probe(scene, square, 1.25f / 2, 0.125f))} {ModelChecks.Hue(Probe(scene, square, 1.75f / 2, 0.125f))}";
        var v = $"{ModelChecks.Hue(Probe(scene, square, 0.125f, 1.25f / 2))} {ModelChecks.Hue(Probe(scene, square, 0.125f, 1.75f / 2))}";

        Assert.Equal((alongU, alongV), (u, v));
    }

    /// <summary>
    /// A probe 40% across the top row of the picture, magnified: nearest sampling shows the red texel alone, linear
    /// blends in a third of its green neighbour. A minification without mips leaves the texture without them.
    /// </summary>
    [GraphicsTheory]
    [InlineData(Nearest, Nearest, FilterMode.Point, false)]
    [InlineData(Linear, Linear, FilterMode.Bilinear, false)]
    [InlineData(Linear, 9987, FilterMode.Trilinear, true)]
    [InlineData(null, null, FilterMode.Bilinear, true)]
    public void Filters_and_mips_follow_the_sampler(int? magFilter, int? minFilter, FilterMode filter, bool mips)
    {
        using var scene = new RenderScene();
        var model = Square(quadUvs);
        var sampler = new JsonObject();
        if (magFilter is { } mag)
            sampler["magFilter"] = mag;
        if (minFilter is { } min)
            sampler["minFilter"] = min;
        AddTexture(model, Lettering(), sampler);
        model.Add("materials", Material(new JsonObject { ["index"] = 0 }));
        var square = Show(scene, model);

        scene.Host.RunFrame();
        var between = Probe(scene, square, 0.4f, 0.25f);
        var texture = (Texture2D)Renderer(square).SharedMaterial!.MainTexture!;

        Assert.Equal((filter, mips), (texture.FilterMode, texture.MipChain));
        Assert.True(filter == FilterMode.Point ? between is { R: > 240, G: < 10 } : between is { R: > 150, G: > 50 and < 110 },
            between.ToString());
    }

    /// <summary>
    /// A mesh stored as small integers: positions as normalised shorts a quarter of the square's size, scaled up by
    /// the node; normals as normalised bytes; texture coordinates as plain bytes 0 to 4 that the base texture's
    /// transform turns a quarter, scales by a quarter and moves one along u. At (u, v) of the square the texture is
    /// read at (v, 1 - u), so the lettering stands on its side.
    /// </summary>
    [GraphicsFact]
    public void A_quantised_mesh_is_placed_by_its_node_and_textured_through_its_texture_transform()
    {
        using var scene = new RenderScene();
        var model = new ModelFile();
        const int half = 16383;
        var positions = model.Quantized("VEC3", 5122, true, -half, -half, 0, half, -half, 0, half, half, 0, -half, half, 0);
        var normals = model.Quantized("VEC3", 5120, true, 0, 0, 127, 0, 0, 127, 0, 0, 127, 0, 0, 127);
        var uvs = model.Quantized("VEC2", 5121, false, 0, 4, 4, 4, 4, 0, 0, 0);
        var indices = model.Indices(8, 0, 1, 2, 0, 2, 3);
        model.Json["extensionsUsed"] = new JsonArray("KHR_mesh_quantization", "KHR_texture_transform");
        model.Json["extensionsRequired"] = new JsonArray("KHR_mesh_quantization");
        AddMesh(model, new JsonObject { ["POSITION"] = positions, ["NORMAL"] = normals, ["TEXCOORD_0"] = uvs }, indices);
        AddTexture(model, Lettering(), new JsonObject { ["magFilter"] = Nearest });
        model.Add("materials", Material(new JsonObject
        {
            ["index"] = 0,
            ["extensions"] = new JsonObject
            {
                ["KHR_texture_transform"] = new JsonObject
                {
                    ["offset"] = new JsonArray(1, 0),
                    ["rotation"] = MathF.PI / 2,
                    ["scale"] = new JsonArray(0.25, 0.25),
                },
            },
        }));
        model.Add("nodes", new JsonObject { ["mesh"] = 0, ["scale"] = new JsonArray(2, 2, 2) });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0) });
        var square = Show(scene, model);

        scene.Host.RunFrame();
        string[] seen = [ModelChecks.Hue(Probe(scene, square, 0.7f, 0.2f)), ModelChecks.Hue(Probe(scene, square, 0.2f, 0.2f)),
            ModelChecks.Hue(Probe(scene, square, 0.7f, 0.7f)), ModelChecks.Hue(Probe(scene, square, 0.3f, 0.7f))];
        var mesh = square.Get<MeshFilter>()!.SharedMesh!;

        Assert.Equal(["red", "blue", "green", "white"], seen);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), mesh.Vertices[0], new ModelChecks.VectorNear(1e-3f));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n, new ModelChecks.VectorNear(1e-3f)));
    }

    /// <summary>
    /// The emissive texture reads the second UV set, which runs right to left where the first runs left to right,
    /// and glows at its factor times its strength: a linear quarter, doubled, is half, which is 188 in gamma space.
    /// The base colour is black, so all that shows is the glow.
    /// </summary>
    [GraphicsFact]
    public void An_emissive_texture_on_the_second_uv_set_glows_at_its_factor_times_its_strength()
    {
        using var scene = new RenderScene();
        var model = Square(quadUvs, secondUvs: [1, 1, 0, 1, 0, 0, 1, 0]);
        AddTexture(model, Lettering(), new JsonObject { ["magFilter"] = Nearest });
        var material = Material(texture: null, baseColor: [0, 0, 0, 1]);
        material["emissiveFactor"] = new JsonArray(0.25, 0.25, 0.25);
        material["emissiveTexture"] = new JsonObject { ["index"] = 0, ["texCoord"] = 1 };
        material["extensions"] = new JsonObject
        {
            ["KHR_materials_emissive_strength"] = new JsonObject { ["emissiveStrength"] = 2 },
        };
        model.Json["extensionsUsed"] = new JsonArray("KHR_materials_emissive_strength");
        model.Add("materials", material);
        var square = Show(scene, model);

        scene.Host.RunFrame();
        var left = Probe(scene, square, 0.25f, 0.25f);
        var right = Probe(scene, square, 0.75f, 0.25f);

        Assert.True(RenderScene.Near(new Color32(0, 188, 0, 255), left, 3), left.ToString());
        Assert.True(RenderScene.Near(new Color32(188, 0, 0, 255), right, 3), right.ToString());
    }

    /// <summary>
    /// An unlit material draws its colour whatever the light, and both its factor and the vertex colours are linear:
    /// a linear half is 188 in gamma space, where the renderer draws.
    /// </summary>
    [GraphicsFact]
    public void An_unlit_material_draws_its_linear_colors_in_gamma_space_without_light()
    {
        using var scene = new RenderScene();
        var model = Square(quadUvs, colors: [.. Enumerable.Repeat<float[]>([1, 0.5f, 1, 1], 4).SelectMany(static c => c)]);
        var material = Material(texture: null, baseColor: [0.5f, 1, 1, 1]);
        material["extensions"] = new JsonObject { ["KHR_materials_unlit"] = new JsonObject() };
        model.Json["extensionsUsed"] = new JsonArray("KHR_materials_unlit");
        model.Add("materials", material);
        var square = Show(scene, model, ambient: Color.Black);

        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal("Corvane/Unlit", Renderer(square).SharedMaterial!.Shader.Name);
        Assert.True(RenderScene.Near(new Color32(188, 188, 255, 255), center, 3), center.ToString());
    }

    /// <summary>
    /// A two-sided square faces away from the camera, and the light shines from the camera's side: its back is lit
    /// as brightly as its front is when turned round, where a back lit with the front's normal would be black.
    /// </summary>
    [GraphicsFact]
    public void A_double_sided_square_seen_from_behind_is_lit_as_its_back()
    {
        using var scene = new RenderScene();
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Quaternion.LookRotation(Vector3.UnitZ);
        var model = Square(quadUvs);
        var material = Material(texture: null);
        material["doubleSided"] = true;
        model.Add("materials", material);
        var square = Show(scene, model, ambient: Color.Black);
        var root = square.Transform.Parent!;

        root.Rotation = Quaternion.Identity;
        var back = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        root.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        var front = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.True(front.R > 200, front.ToString());
        Assert.True(RenderScene.Near(front, back), $"front {front}, back {back}");
    }

    [Theory]
    [InlineData("KHR_draco_mesh_compression")]
    [InlineData("KHR_texture_basisu")]
    [InlineData("KHR_draco_mesh_compression EXT_meshopt_compression")]
    public void A_model_that_requires_an_extension_the_packer_cannot_draw_is_refused_a_line_for_each(string extensions)
    {
        var required = extensions.Split(' ');
        var model = Square(quadUvs);
        model.Add("materials", Material(texture: null));
        model.Json["extensionsUsed"] =
            new JsonArray([.. required.Append("KHR_texture_transform").Select(static r => JsonValue.Create(r))]);
        model.Json["extensionsRequired"] = new JsonArray([.. required.Select(static r => JsonValue.Create(r))]);
        model.Save(Path.Combine(sources.Sources, "art", "square.glb"));

        var faults = sources.Pack().Errors.Where(static e => e.File == "art/square.glb").Select(static e => e.ToString());

        Assert.Equal(required.Select(static r => $"art/square.glb: the model requires the glTF extension \"{r}\", which is not supported"),
            faults);
    }

    [Fact]
    public void A_texture_that_offers_a_ktx2_picture_beside_a_png_one_is_packed_with_the_png()
    {
        using var engine = new TestEngine();
        var model = Square(quadUvs);
        AddTexture(model, Lettering(), new JsonObject());
        byte[] ktx2 = [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[68]];
        model.Add("images", new JsonObject { ["bufferView"] = model.View(ktx2, stride: null), ["mimeType"] = "image/ktx2" });
        model.Json["textures"]![0]!["extensions"] = new JsonObject { ["KHR_texture_basisu"] = new JsonObject { ["source"] = 1 } };
        model.Json["extensionsUsed"] = new JsonArray("KHR_texture_basisu");
        model.Add("materials", Material(new JsonObject { ["index"] = 0 }));
        model.Save(Path.Combine(sources.Sources, "art", "square.glb"));

        var packed = sources.Pack();

        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        var square = OpenArt().LoadAsset<Template>("art/square.glb")!.Root.Transform.GetChild(0).SceneObject;
        var texture = (Texture2D)Renderer(square).SharedMaterial!.MainTexture!;
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
    }

    private static readonly float[] quadUvs = [0, 1, 1, 1, 1, 0, 0, 0];

    /// <summary>
    /// A square from (-1, -1) to (1, 1) facing +z, its UVs given corner by corner from the bottom left, counter-
    /// clockwise, with material 0.
    /// </summary>
    private static ModelFile Square(float[] uvs, float[]? secondUvs = null, float[]? colors = null)
    {
        var model = new ModelFile();
        var attributes = new JsonObject
        {
            ["POSITION"] = model.Floats("VEC3", [-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0]),
            ["NORMAL"] = model.Floats("VEC3", [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1]),
            ["TEXCOORD_0"] = model.Floats("VEC2", uvs),
        };
        if (secondUvs is not null)
            attributes["TEXCOORD_1"] = model.Floats("VEC2", secondUvs);
        if (colors is not null)
            attributes["COLOR_0"] = model.Floats("VEC4", colors);
        AddMesh(model, attributes, model.Indices(8, 0, 1, 2, 0, 2, 3));
        model.Add("nodes", new JsonObject { ["name"] = "Square", ["mesh"] = 0 });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0) });
        return model;
    }

    private static void AddMesh(ModelFile model, JsonObject attributes, int indices) =>
        model.Add("meshes", new JsonObject
        {
            ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = attributes, ["indices"] = indices, ["material"] = 0 }),
        });

    private static void AddTexture(ModelFile model, byte[] png, JsonObject sampler)
    {
        var view = model.View(png, stride: null);
        model.Add("images", new JsonObject { ["bufferView"] = view, ["mimeType"] = "image/png" });
        model.Add("samplers", sampler);
        model.Add("textures", new JsonObject { ["source"] = 0, ["sampler"] = 0 });
    }

    private static JsonObject Material(JsonObject? texture, float[]? baseColor = null)
    {
        var factor = new JsonArray([.. (baseColor ?? [1, 1, 1, 1]).Select(static c => JsonValue.Create(c))]);
        var pbr = new JsonObject { ["baseColorFactor"] = factor };
        if (texture is not null)
            pbr["baseColorTexture"] = texture;
        return new JsonObject { ["pbrMetallicRoughness"] = pbr };
    }

    /// <summary>
    /// Packs the model and shows it with its front to the camera, 2.2 units ahead, in full ambient light unless
    /// another is given; gives the object of its node.
    /// </summary>
    private SceneObject Show(RenderScene scene, ModelFile model, Color? ambient = null)
    {
        model.Save(Path.Combine(sources.Sources, "art", "square.glb"));
        var packed = sources.Pack();
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));
        RenderSettings.AmbientLight = ambient ?? Color.White;
        var template = OpenArt().LoadAsset<Template>("art/square.glb")!;
        var root = template.Instantiate(new Vector3(0, 0, 2.2f), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0));
        return root.Transform.GetChild(0).SceneObject;
    }

    /// <summary>
    /// The pixel where the square's point at (<paramref name="u"/>, <paramref name="v"/>) lies, as fractions of its
    /// width from the left and of its height from the top, seen from its front. The square spans (-1, -1) to (1, 1)
    /// in the model's root, whatever its node's scale.
    /// </summary>
    private static Color32 Probe(RenderScene scene, SceneObject square, float u, float v)
    {
        // The model's x runs the other way in ours.
        var local = new Vector3(-(2f * u - 1f), 1f - 2f * v, 0f);
        var screen = scene.Camera.WorldToScreenPoint(Vector3.Transform(local, square.Transform.Parent!.LocalToWorld));
        return scene.Pixel((int)screen.X, (int)screen.Y);
    }

    private static MeshRenderer Renderer(SceneObject square) => square.Get<MeshRenderer>()!;

    /// <summary>A 2 x 2 picture, rows from the top as files store them: red, green; blue, white.</summary>
    private static byte[] Lettering()
    {
        var picture = new Texture2D(2, 2);
        picture.SetPixel32(0, 1, new Color32(255, 0, 0, 255));
        picture.SetPixel32(1, 1, new Color32(0, 255, 0, 255));
        picture.SetPixel32(0, 0, new Color32(0, 0, 255, 255));
        picture.SetPixel32(1, 0, new Color32(255, 255, 255, 255));
        return picture.EncodeToPng();
    }

    private Bundle OpenArt() => sources.Open(sources.OpenManifest(), "art");
}
