/*
 * Builds small glTF models piece by piece, packs them and checks what loads from the resulting
 * bundle, or which faults the packer reports. A test adds accessors, meshes, nodes and a scene to
 * a ModelFile, saves it under the source folder, calls Pack and only then OpenArt, which reads
 * what the pack wrote. Parts refer to each other by their index in the file, so the order of the
 * Add calls matters. Expected values follow one conversion: x changes sign, triangles swap two
 * corners to keep their front, and v becomes 1 - v. Some tests inspect the loaded objects, others
 * draw them and read pixels.
 */
using System.Text.Json.Nodes;
using Corvane.Engine.Animations;
using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Packer.Tests.Models;

/// <summary>glTF models packed into templates, meshes, materials and textures, as ordinary exporters write them.</summary>
public sealed class ModelImportTests : IDisposable
{
    /// <summary>
    /// Corners run anticlockwise from the bottom left, three floats each, so vertex 2 starts at
    /// element 6. The UVs below and the index lists 0, 1, 2 and 0, 2, 3 rely on this order.
    /// </summary>
    private static readonly float[] quadPositions = [-0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0];

    /// <summary>Texture rows run down from the top in a model file.</summary>
    private static readonly float[] quadUvs = [0, 1, 1, 1, 1, 0, 0, 0];

    /// <summary>
    /// xUnit makes a new instance of the class for each test and each row of a theory, so no case
    /// sees the files or bundles of another, and Dispose runs after each one.
    /// </summary>
    private readonly SourceFolder sources = new();

    public void Dispose() => sources.Dispose();

    /// <summary>
    /// Follows one corner through the whole path: vertex 0 is bottom left at x = -0.5 with v = 1,
    /// the picture's lowest row. Packing takes it to x = 0.5 and the half turn about y brings it
    /// back to the left of the screen, where blue must show. A missed mirror would swap left and
    /// right, a missed v flip top and bottom.
    /// </summary>
    [GraphicsTheory]
    [InlineData("art/sign.glb")]
    [InlineData("art/sign.gltf")]
    public void A_sign_with_lettering_reads_from_its_front_neither_mirrored_nor_inside_out(string path)
    {
        // Seen from its front: red top left, green top right, blue bottom left, white bottom right.
        var model = new ModelFile();
        var positions = model.Floats("VEC3", quadPositions);
        var uvs = model.Floats("VEC2", quadUvs);
        var indices = model.Indices(8, 0, 1, 2, 0, 2, 3);
        AddPicture(model, Lettering());
        AddMesh(model, new JsonObject { ["POSITION"] = positions, ["TEXCOORD_0"] = uvs }, indices, material: 0);
        model.Add("materials", new JsonObject
        {
            ["name"] = "Sign",
            ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 } },
        });
        model.Add("nodes", new JsonObject { ["name"] = "Board", ["mesh"] = 0 });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0) });
        model.Save(Path.Combine(sources.Sources, path));
        using var scene = new RenderScene();
        var packed = sources.Pack();
        Assert.True(packed.Succeeded, string.Join("\n", packed.Errors));

        RenderSettings.AmbientLight = Color.White;
        var template = OpenArt().LoadAsset<Template>(path)!;
        // The front faces +z, away from the camera, so the half turn is needed to see it.
        var front = template.Instantiate(new Vector3(0, 0, 2), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0));
        scene.Host.RunFrame();
        var (cx, cy) = (RenderScene.Width / 2, RenderScene.Height / 2);
        // Four probes around the centre, one in each quarter of the sign. Pixel rows count upwards
        // here, so cy + 5 is the upper row. The colours are read before the sign is turned, as
        // Pixel takes them from the frame already drawn.
        string[] seen = [ModelChecks.Hue(scene.Pixel(cx - 5, cy + 5)), ModelChecks.Hue(scene.Pixel(cx + 5, cy + 5)),
            ModelChecks.Hue(scene.Pixel(cx - 5, cy - 5)), ModelChecks.Hue(scene.Pixel(cx + 5, cy - 5))];
        // Without the half turn the back faces the camera. The material is one-sided, so the back
        // is not drawn and the background must show; triangles wound the wrong way would show here
        // and be missing above.
        front.Transform.Rotation = Quaternion.Identity;
        var fromBehind = scene.FramePixel(cx, cy);

        Assert.Equal(["red", "green", "blue", "white"], seen);
        Assert.Equal((Color32)RenderScene.Background, fromBehind);
        Assert.Equal("Board", front.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// Two primitives share the same four vertices and differ only in indices and material, so they
    /// must become one mesh of 4 vertices with two sub-meshes, not 8 vertices or two meshes. The
    /// values differ enough from vertex to vertex to show a wrong offset or stride in the
    /// interleaved streams.
    /// </summary>
    [Fact]
    public void Interleaved_streams_an_external_buffer_and_picture_and_two_primitives_make_sub_meshes_and_materials()
    {
        using var engine = new TestEngine();
        var model = new ModelFile();
        // Gives one accessor index for each stream, in the order passed, so streams[0] is the
        // positions, [1] the normals and [2] the texture coordinates. The 4 is the number of
        // vertices.
        var streams = model.Interleaved(4,
            ("VEC3", quadPositions),
            ("VEC3", [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1]),
            ("VEC2", quadUvs));
        var colors = model.Floats("VEC4", [1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 1, 1, 1, 0.5f]);
        var secondUvs = model.Floats("VEC2", [0, 0, 0.5f, 0, 0.5f, 0.5f, 0, 0.5f]);
        var tangents = model.Floats("VEC4", [1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1]);
        var first = model.Indices(16, 0, 1, 2);
        var second = model.Indices(16, 0, 2, 3);
        // The uri in the model is relative to the model's own folder, so the picture has to lie in
        // art beside crate.gltf.
        File.WriteAllBytes(Path.Combine(sources.Sources, "art", "planks.jpg"), Jpeg());
        model.Add("images", new JsonObject { ["uri"] = "planks.jpg" });
        model.Add("textures", new JsonObject { ["source"] = 0 });
        var attributes = new JsonObject
        {
            ["POSITION"] = streams[0],
            ["NORMAL"] = streams[1],
            ["TEXCOORD_0"] = streams[2],
            ["COLOR_0"] = colors,
            ["TEXCOORD_1"] = secondUvs,
            ["TANGENT"] = tangents,
        };
        // A JSON node can have only one parent, and adding the same object to a second primitive
        // would throw, hence a clone for each. The materials 0 and 1 are Leaves and Glass, by the
        // order in which they are added below.
        model.Add("meshes", new JsonObject
        {
            ["name"] = "Crate",
            ["primitives"] = new JsonArray(
                new JsonObject { ["attributes"] = attributes.DeepClone(), ["indices"] = first, ["material"] = 0 },
                new JsonObject { ["attributes"] = attributes.DeepClone(), ["indices"] = second, ["material"] = 1 }),
        });
        model.Add("materials", new JsonObject
        {
            ["name"] = "Leaves",
            ["alphaMode"] = "MASK",
            ["alphaCutoff"] = 0.3,
            ["pbrMetallicRoughness"] = new JsonObject
            {
                ["baseColorFactor"] = new JsonArray(1, 0.5, 0.25, 1),
                ["baseColorTexture"] = new JsonObject { ["index"] = 0 },
            },
        });
        model.Add("materials", new JsonObject { ["name"] = "Glass", ["alphaMode"] = "BLEND", ["doubleSided"] = true });
        model.Add("nodes", new JsonObject { ["name"] = "Crate", ["mesh"] = 0, ["translation"] = new JsonArray(1, 2, 3) });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0) });
        model.Save(Path.Combine(sources.Sources, "art", "crate.gltf"), externalBuffer: true);

        Assert.True(sources.Pack().Succeeded);
        var art = OpenArt();
        var root = art.LoadAsset<Template>("art/crate.gltf")!.Root;
        var node = root.Transform.GetChild(0).SceneObject;
        var mesh = node.Get<MeshFilter>()!.SharedMesh!;
        var materials = node.Get<MeshRenderer>()!.SharedMaterials;

        // The translation (1, 2, 3) has its x mirrored like the vertices. Negating only one of the
        // two would move the parts of a model against each other.
        Assert.Equal(new Vector3(-1, 2, 3), node.Transform.LocalPosition);
        Assert.Equal((2, 4), (mesh.SubMeshCount, mesh.VertexCount));
        // Mirroring x reverses the winding, so 0, 1, 2 is stored as 0, 2, 1 to keep the front in
        // front.
        Assert.Equal([0, 2, 1], mesh.GetIndices(0));
        Assert.Equal([0, 3, 2], mesh.GetIndices(1));
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), mesh.Vertices[0]);
        // Vertex 0 has (0, 1) in the file, and 1 - 1 gives v = 0. The second UV set is turned over
        // in the same way: (0.5, 0) becomes (0.5, 1) below.
        Assert.Equal(new Vector2(0, 0), mesh.Uv[0]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        // Alpha 0.5 times 255 is 127.5, which rounds up to 128.
        Assert.Equal(new Color32(255, 255, 255, 128), mesh.Colors32[3]);
        Assert.Equal(new Vector2(0.5f, 1f), mesh.Uv2[1]);
        // The tangent's x is mirrored as a direction is, and w changes sign as well, because a
        // mirror reverses the handedness that w records.
        Assert.Equal(new Vector4(-1, 0, 0, -1), mesh.Tangents[0]);
        Assert.Equal(["leaves", "glass"], materials.Select(m => m!.Name));
        Assert.True(materials[0]!.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(0.3f, materials[0]!.GetFloat("_Cutoff"), 4);
        // The factor is linear; in gamma space a half is 0.735 and a quarter 0.537.
        var color = materials[0]!.Color;
        Assert.Equal([1f, 0.735f, 0.537f, 1f], new[] { color.R, color.G, color.B, color.A }.Select(static c => MathF.Round(c, 3)));
        // The width and height differ, so swapped sizes would show, and 4 x 2 can only come from
        // the JPEG beside the model.
        Assert.Equal((4, 2), ((materials[0]!.MainTexture as Texture2D)!.Width, (materials[0]!.MainTexture as Texture2D)!.Height));
        Assert.Equal((3000, 0f, 10f), (materials[1]!.RenderQueue, materials[1]!.GetFloat("_Cull"), materials[1]!.GetFloat("_DstBlend")));
        // Parts of a model are assets of their own, addressed by the model's path followed by the
        // part's name in lower case and an extension for its kind: the mesh "Crate" is crate.mesh.
        Assert.Contains("art/crate.gltf/crate.mesh", art.GetAllAssetNames());
    }

    /// <summary>
    /// Leaves out all that a file may omit, normals, material and node name, and stores the rest in
    /// its less common forms. The packer has to fill the gaps and still give an ordinary mesh.
    /// </summary>
    [Fact]
    public void Missing_normals_are_computed_and_sparse_positions_and_32_bit_indices_are_read()
    {
        using var engine = new TestEngine();
        var model = new ModelFile();
        var positions = model.Floats("VEC3", quadPositions);
        // The sparse accessor replaces vertex 2 alone with (0.75, 0.5, 0). Element 6 is that
        // vertex's x, so this copy holds the positions as they stand after the replacement.
        float[] moved = [.. quadPositions];
        moved[6] = 0.75f;
        var sparse = model.Sparse(positions, "VEC3", [2], [0.75f, 0.5f, 0f], moved);
        var indices = model.Indices(32, 0, 1, 2, 0, 2, 3);
        AddMesh(model, new JsonObject { ["POSITION"] = sparse }, indices, material: null);
        model.Add("nodes", new JsonObject { ["mesh"] = 0 });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0) });
        model.Save(Path.Combine(sources.Sources, "art", "tile.glb"));

        Assert.True(sources.Pack().Succeeded);
        var node = OpenArt().LoadAsset<Template>("art/tile")!.Root.Transform.GetChild(0).SceneObject;
        var mesh = node.Get<MeshFilter>()!.SharedMesh!;

        // The replaced x, mirrored. A reader that ignored the sparse part would give -0.5.
        Assert.Equal(new Vector3(-0.75f, 0.5f, 0f), mesh.Vertices[2]);
        // The file's indices take 32 bits, yet four vertices need no more than 16, and the mesh is
        // stored in the smaller format.
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n, new ModelChecks.VectorNear(1e-4f)));
        // The primitive names no material, so the renderer gets one with the lit shader instead of
        // none.
        Assert.Equal("Corvane/Lit", node.Get<MeshRenderer>()!.SharedMaterial!.Shader.Name);
    }

    /// <summary>
    /// Moves the knee by one unit along z and bakes the skin, so that each vertex shows its
    /// weights: one held by the knee moves the whole unit, one shared equally with the hip moves
    /// half, from (-1, 1, 0) to (-1, 1, 0.5).
    /// </summary>
    [Fact]
    public void A_skin_becomes_a_skinned_renderer_whose_bones_are_the_models_joints()
    {
        using var engine = new TestEngine();
        var model = LegModel();
        model.Save(Path.Combine(sources.Sources, "art", "leg.glb"));

        Assert.True(sources.Pack().Succeeded);
        var leg = OpenArt().LoadAsset<Template>("art/leg.glb")!.Instantiate();
        // The instance has the scene's nodes as children in the scene's order: Body first, then
        // Hip, with Knee under it.
        var body = leg.Transform.GetChild(0).SceneObject.Get<SkinnedMeshRenderer>()!;
        var knee = leg.Transform.GetChild(1).GetChild(0);
        var mesh = body.SharedMesh!;
        knee.LocalPosition += new Vector3(0, 0, 1);
        var baked = new Mesh("baked");
        body.BakeMesh(baked);

        Assert.Equal(["Hip", "Knee"], body.Bones.Select(b => b!.SceneObject.Name));
        // The file's inverse bind matrix for the knee moves by (-2, -1, 0), and mirroring makes
        // that (2, -1, 0). It has to cancel the knee's own mirrored place, (-2, 1, 0), or the
        // unposed leg would already be distorted.
        Assert.Equal(new Vector3(2, -1, 0), Vector3.Transform(Vector3.Zero, mesh.BindPoses[1]));
        Assert.Equal([0, 1, 0], mesh.BoneWeights.Select(w => w.BoneIndex0));
        // Vertex 0 has a single influence. The slots that the file fills with weight 0 come out as
        // bone -1, not as a second reference to joint 0.
        Assert.Equal(-1, mesh.BoneWeights[0].BoneIndex1);
        Assert.Equal(new Vector3(0, 1, 1), baked.Vertices[1]);
        Assert.Equal(new Vector3(-1, 1, 0.5f), baked.Vertices[2]);
    }

    /// <summary>
    /// The leg above with a clip: the knee turns 90 degrees about z (linear), the hip steps along x at 0.5 s, and the
    /// knee grows to twice its size (cubic, flat tangents). Mirrored into our space, the turn is about -z and the
    /// steps go to -x; halfway, the vertex on the knee lands where the numbers worked by hand put it.
    /// </summary>
    [Fact]
    public void A_models_animation_becomes_a_clip_that_poses_its_bones_as_the_file_has_them()
    {
        using var engine = new TestEngine();
        var model = LegModel();
        var times = model.Floats("SCALAR", [0, 1]);
        // The second step key lies exactly on the time sampled below, where STEP must already give
        // the new value, x = 3, and not hold the old one or blend the two.
        var stepTimes = model.Floats("SCALAR", [0, 0.5f]);
        var half = MathF.Sqrt(0.5f);
        var turns = model.Floats("VEC4", [0, 0, 0, 1, 0, 0, half, half]);
        var steps = model.Floats("VEC3", [1, 0, 0, 3, 0, 0]);
        // CUBICSPLINE stores three vectors for each key: incoming tangent, value, outgoing
        // tangent. The values are therefore 1 and 2, with the tangents all zero, and halfway
        // between them the curve passes through 1.5.
        var growth = model.Floats("VEC3", [0, 0, 0, 1, 1, 1, 0, 0, 0, 0, 0, 0, 2, 2, 2, 0, 0, 0]);
        model.Add("animations", new JsonObject
        {
            ["name"] = "Bend",
            ["samplers"] = new JsonArray(
                new JsonObject { ["input"] = times, ["output"] = turns },
                new JsonObject { ["input"] = stepTimes, ["output"] = steps, ["interpolation"] = "STEP" },
                new JsonObject { ["input"] = times, ["output"] = growth, ["interpolation"] = "CUBICSPLINE" }),
            ["channels"] = new JsonArray(
                new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "rotation" } },
                new JsonObject { ["sampler"] = 1, ["target"] = new JsonObject { ["node"] = 1, ["path"] = "translation" } },
                new JsonObject { ["sampler"] = 2, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "scale" } }),
        });
        model.Save(Path.Combine(sources.Sources, "art", "leg.glb"));

        Assert.True(sources.Pack().Succeeded);
        var art = OpenArt();
        var clip = art.LoadAsset<AnimationClip>("art/leg.glb/bend.anim")!;
        var leg = art.LoadAsset<Template>("art/leg.glb")!.Instantiate();
        var player = leg.Add<Animation>();
        player.AddClip(clip, "bend");
        player.Play("bend");
        // Sets the time by hand and samples at once, so the pose does not depend on how long a
        // frame takes.
        player["bend"]!.Time = 0.5f;
        player.Sample();
        var knee = leg.Transform.Find("Hip/Knee")!;
        var baked = new Mesh("baked");
        leg.Transform.GetChild(0).SceneObject.Get<SkinnedMeshRenderer>()!.BakeMesh(baked);

        Assert.Equal(1f, clip.Length);
        // One curve for each channel, in the file's order, its path made of node names from the
        // model's root downwards.
        Assert.Equal(["Hip/Knee", "Hip", "Hip/Knee"], clip.Curves.Select(c => c.Path));
        Assert.Equal(new Vector3(-3, 0, 0), knee.Parent!.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), knee.LocalScale, new ModelChecks.VectorNear(1e-4f));
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts; 1 means equal.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f), knee.LocalRotation)), 4);
        // Vertex 1 starts at (0, 1, 0) and belongs wholly to the knee. The bind pose takes it to
        // (2, 0, 0), the scale to (3, 0, 0) and the turn of -45 degrees to (2.1213, -2.1213, 0).
        // The knee's place adds (-2, 1, 0) and the hip's adds (-3, 0, 0), which gives (-2.8787,
        // -1.1213, 0).
        Assert.Equal(new Vector3(-0.878679f - 2f, -1.12132f, 0f), baked.Vertices[1], new ModelChecks.VectorNear(1e-4f));
    }

    /// <summary>
    /// Packs twice. The first pack holds a broken controller beside the good one and must report
    /// both of its faults together; once that file is deleted, the second must succeed, and the
    /// good controller then drives the model's clip.
    /// </summary>
    [Fact]
    public void A_controller_is_checked_and_plays_the_clips_of_a_model()
    {
        using var engine = new TestEngine();
        var model = LegModel();
        var times = model.Floats("SCALAR", [0, 1]);
        var steps = model.Floats("VEC3", [1, 0, 0, 3, 0, 0]);
        model.Add("animations", new JsonObject
        {
            ["name"] = "Walk",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = steps }),
            ["channels"] = new JsonArray(new JsonObject
            {
                ["sampler"] = 0,
                ["target"] = new JsonObject { ["node"] = 1, ["path"] = "translation" },
            }),
        });
        model.Save(Path.Combine(sources.Sources, "art", "leg.glb"));
        sources.Write("art/leg.controller", """
            {"parameters": [{"name": "go", "type": "bool"}],
             "layers": [{"states": [{"name": "Stand"}, {"name": "Walk", "clip": {"asset": "art/leg.glb/walk.anim"}}],
                         "anyState": [{"to": "Walk", "conditions": [{"parameter": "go"}]}]}]}
            """);
        sources.Write("broken/leg.controller", """
            {"layers": [{"states": [{"name": "Stand", "transitions": [{"to": "Fly"}]}]}], "speed": 2}
            """);

        var faults = sources.Pack().Errors.Select(static e => e.ToString()).ToList();
        File.Delete(Path.Combine(sources.Sources, "broken", "leg.controller"));
        Assert.True(sources.Pack().Succeeded);
        var art = OpenArt();
        var leg = art.LoadAsset<Template>("art/leg.glb")!.Instantiate();
        var animator = leg.Add<Animator>();
        animator.RuntimeAnimatorController = art.LoadAsset<AnimatorController>("art/leg.controller");
        animator.SetBool("go", true);
        // The first update passes no time and lets the condition on "go" lead to Walk. The second
        // brings the clip to 0.5 s, halfway from x = 1 to x = 3, which is 2 and mirrored -2.
        animator.Update(0f);
        animator.Update(0.5f);

        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("no state \"Fly\"", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("no member \"speed\"", StringComparison.Ordinal));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(-2f, leg.Transform.Find("Hip")!.LocalPosition.X, 3);
    }

    /// <summary>
    /// Packs twice, as the controller test does: first with a broken timeline whose faults must
    /// each name their place, then with only the good one, whose tracks, paths and length are
    /// checked after loading.
    /// </summary>
    [Fact]
    public void A_timeline_is_checked_with_its_places_and_plays_the_clips_of_a_model()
    {
        using var engine = new TestEngine();
        var model = LegModel();
        var times = model.Floats("SCALAR", [0, 1]);
        var steps = model.Floats("VEC3", [1, 0, 0, 3, 0, 0]);
        model.Add("animations", new JsonObject
        {
            ["name"] = "Walk",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = steps }),
            ["channels"] = new JsonArray(new JsonObject
            {
                ["sampler"] = 0,
                ["target"] = new JsonObject { ["node"] = 1, ["path"] = "translation" },
            }),
        });
        model.Save(Path.Combine(sources.Sources, "art", "leg.glb"));
        sources.Write("art/walk.timeline", """
            {"tracks": [
              {"name": "Leg", "kind": "animation",
               "segments": [{"start": 1, "duration": 2.5, "clip": {"asset": "art/leg.glb/walk.anim"}}]},
              {"name": "Props", "kind": "group", "muted": true,
               "tracks": [{"name": "Lamp", "kind": "activation", "segments": [{"duration": 4}]}]}]}
            """);
        // The faults give line and column in this text, counted from 1 after the raw string's
        // indentation is removed. Any change of spacing or names here moves the columns expected
        // below.
        sources.Write("broken/walk.timeline", """
            {"tracks": [
              {"name": "Leg", "kind": "anim"},
              {"name": "Arm", "kind": "animation", "segments": [{"duration": -1, "clip": {"asset": "art/gone"}}]},
              {"name": "Eye", "kind": "animation", "segments": [{"duration": 1}]}]}
            """);

        var faults = sources.Pack().Errors.Select(static e => e.ToString()).ToList();
        File.Delete(Path.Combine(sources.Sources, "broken", "walk.timeline"));
        Assert.True(sources.Pack().Succeeded);
        var timeline = OpenArt().LoadAsset<Timeline>("art/walk.timeline")!;

        // Each fault points at the value to blame: (2,27) is the opening quote of "anim", (3,66)
        // the -1. The last points at the whole segment, as there is no clip to point at. Only the
        // beginnings of the messages are compared, and with the equal count no further fault can
        // slip in.
        string[] expected =
        [
            "broken/walk.timeline(2,27): $.tracks[0].kind: track \"Leg\" has the kind",
            "broken/walk.timeline(3,66): $.tracks[1].segments[0].duration: \"duration\" is a number of seconds, not below 0",
            "broken/walk.timeline(3,88): $.tracks[1].segments[0].clip: dangling reference: \"art/gone\"",
            "broken/walk.timeline(4,53): $.tracks[2].segments[0]: a segment of animation track \"Eye\" names its clip",
        ];
        Assert.Equal(expected.Length, faults.Count);
        Assert.All(expected, e => Assert.Contains(faults, f => f.StartsWith(e, StringComparison.Ordinal)));
        // The latest end of any segment: Leg ends at 1 + 2.5 = 3.5, and Lamp, without a start,
        // runs from 0 to 4. Its group is muted and still counts.
        Assert.Equal(4.0, timeline.Duration);
        // Lamp is no output of its own; it is reached through its group, Props.
        Assert.Equal(["Leg", "Props"], timeline.Outputs.Select(static o => o.StreamName));
        Assert.Same(timeline.Tracks[1], timeline.Outputs[1].Source);
        Assert.True(timeline.Tracks[1].Muted);
        Assert.Equal("Props/Lamp", timeline.Tracks[1].Children[0].Path);
        Assert.Equal("walk", timeline.Tracks[0].Segments[0].Clip?.Name);
    }

    /// <summary>
    /// A strip of two segments on two joints, the upper turned a quarter about z by its clip: drawn on the GPU, the top
    /// lies to the side, where the vertices the numbers put it, and not where the bind pose has it.
    /// </summary>
    [GraphicsFact]
    public void A_rigged_model_plays_its_clip_undistorted_when_bent_on_the_gpu()
    {
        var model = new ModelFile();
        var positions = model.Floats("VEC3", [-0.2f, 0, 0, 0.2f, 0, 0, -0.2f, 1, 0, 0.2f, 1, 0, -0.2f, 2, 0, 0.2f, 2, 0]);
        // Four joint slots for each vertex, of which only the first carries weight: the two lower
        // rows follow Root, the top row follows Upper.
        var joints = model.Joints(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0);
        var weights = model.Floats("VEC4", [.. Enumerable.Repeat<float[]>([1, 0, 0, 0], 6).SelectMany(static w => w)]);
        var inverseBinds = model.Floats("MAT4",
        [
            1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1,
            1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, -1, 0, 1,
        ]);
        var indices = model.Indices(8, 0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4);
        AddMesh(model, new JsonObject { ["POSITION"] = positions, ["JOINTS_0"] = joints, ["WEIGHTS_0"] = weights }, indices, material: 0);
        // The strip is placed without a half turn, so the camera sees its back, which only a
        // two-sided material draws.
        model.Add("materials", new JsonObject
        {
            ["doubleSided"] = true,
            ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 0, 0, 1) },
        });
        model.Add("nodes", new JsonObject { ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0 });
        model.Add("nodes", new JsonObject { ["name"] = "Root", ["children"] = new JsonArray(2) });
        model.Add("nodes", new JsonObject { ["name"] = "Upper", ["translation"] = new JsonArray(0, 1, 0) });
        model.Add("skins", new JsonObject { ["joints"] = new JsonArray(1, 2), ["inverseBindMatrices"] = inverseBinds });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0, 1) });
        var times = model.Floats("SCALAR", [0, 1]);
        var half = MathF.Sqrt(0.5f);
        // Both keys hold the same quarter turn, so the pose is the same at whatever time the frame
        // happens to sample the clip.
        var turns = model.Floats("VEC4", [0, 0, half, half, 0, 0, half, half]);
        model.Add("animations", new JsonObject
        {
            ["name"] = "Bend",
            ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = turns }),
            ["channels"] = new JsonArray(new JsonObject
            {
                ["sampler"] = 0,
                ["target"] = new JsonObject { ["node"] = 2, ["path"] = "rotation" },
            }),
        });
        model.Save(Path.Combine(sources.Sources, "art", "strip.glb"));
        using var scene = new RenderScene();
        Assert.True(sources.Pack().Succeeded);

        RenderSettings.AmbientLight = Color.White;
        var art = OpenArt();
        var strip = art.LoadAsset<Template>("art/strip.glb")!.Instantiate(new Vector3(0, -1, 4), Quaternion.Identity);
        var skin = strip.Transform.GetChild(0).SceneObject.Get<SkinnedMeshRenderer>()!;
        // Bounds large enough for both poses: the upright strip reaches y = 2, the bent one x = 1.
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(6, 6, 6));
        // Takes the reference before the clip plays: (0, 1.8) is near the top of the upright strip
        // and must be red now and empty later. Otherwise the check after bending could pass on a
        // strip that was never drawn there.
        Point(scene, strip, 0f, 1.8f, out var straightTop);
        var before = scene.FramePixel(straightTop.X, straightTop.Y);
        var player = strip.Add<Animation>();
        player.AddClip(art.LoadAsset<AnimationClip>("art/strip.glb/bend.anim")!, "bend");
        player.Play("bend");

        scene.Host.RunFrame();
        // The turn takes the top corners to (1, 0.8) and (1, 1.2), so (0.8, 1) lies inside the
        // bent half. The point (0, 0.5) belongs to the lower half, which must not move.
        Point(scene, strip, 0.8f, 1f, out var bentTop);
        Point(scene, strip, 0f, 0.5f, out var lower);

        // Without this the pixels could be right through skinning on the CPU, and the path under
        // test would go unproved.
        Assert.True(skin.SkinsOnGpu);
        Assert.Equal(new Vector3(0, 1, 0), strip.Transform.Find("Root/Upper")!.LocalPosition);
        Assert.True(IsRed(before));
        Assert.False(IsRed(scene.Pixel(straightTop.X, straightTop.Y)));
        Assert.True(IsRed(scene.Pixel(bentTop.X, bentTop.Y)));
        Assert.True(IsRed(scene.Pixel(lower.X, lower.Y)));
    }

    /// <summary>
    /// A bad buffer reference must be reported with its own cause, and a second bad file in the
    /// same pack must be reported too, not hidden behind the first.
    /// </summary>
    [Theory]
    [InlineData("../../outside.bin", "lies outside the sources")]
    [InlineData("missing.bin", "is not a file of the sources")]
    public void A_model_that_reaches_outside_the_sources_or_a_missing_file_is_a_fault(string uri, string cause)
    {
        // The file exists and has the 12 bytes that one vertex of three floats needs, so the first
        // case can fail only because of where the file lies.
        File.WriteAllBytes(Path.Combine(sources.Root, "outside.bin"), new byte[12]);
        // The replacement is case-sensitive, so it changes the value URI and leaves the key "uri"
        // alone.
        sources.Write("art/escape.gltf", """
            {"asset": {"version": "2.0"}, "buffers": [{"uri": "URI", "byteLength": 12}],
             "bufferViews": [{"buffer": 0, "byteLength": 12}],
             "accessors": [{"bufferView": 0, "componentType": 5126, "type": "VEC3", "count": 1, "min": [0, 0, 0], "max": [0, 0, 0]}],
             "meshes": [{"primitives": [{"attributes": {"POSITION": 0}}]}], "nodes": [{"mesh": 0}], "scenes": [{"nodes": [0]}], "scene": 0}
            """.Replace("URI", uri, StringComparison.Ordinal));
        sources.Write("art/garbage.glb", "not a model at all");

        var result = sources.Pack();

        Assert.False(result.Succeeded);
        Assert.Contains(result.Errors, e => e.File == "art/escape.gltf" && e.Message.Contains(cause, StringComparison.Ordinal));
        Assert.Contains(result.Errors, e => e.File == "art/garbage.glb");
    }

    /// <summary>A leg of three vertices on two joints, the hip and the knee below it, as a skinned mesh.</summary>
    private static ModelFile LegModel()
    {
        // The hip sits at the origin and the knee at (2, 1, 0), so their inverse binds are the
        // identity and a move by (-2, -1, 0), written column by column with the translation last.
        // Vertex 0 belongs to the hip, vertex 1 to the knee and vertex 2 half to each. Tests rely
        // on these numbers and on the node order Body, Hip, Knee.
        var model = new ModelFile();
        var positions = model.Floats("VEC3", [0, 0, 0, 0, 1, 0, 1, 1, 0]);
        var joints = model.Joints(0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0);
        var weights = model.Floats("VEC4", [1, 0, 0, 0, 1, 0, 0, 0, 0.5f, 0.5f, 0, 0]);
        var inverseBinds = model.Floats("MAT4",
        [
            1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1,
            1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -2, -1, 0, 1,
        ]);
        AddMesh(model, new JsonObject { ["POSITION"] = positions, ["JOINTS_0"] = joints, ["WEIGHTS_0"] = weights },
            indices: null, material: null);
        model.Add("nodes", new JsonObject { ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0 });
        model.Add("nodes", new JsonObject { ["name"] = "Hip", ["children"] = new JsonArray(2) });
        model.Add("nodes", new JsonObject { ["name"] = "Knee", ["translation"] = new JsonArray(2, 1, 0) });
        model.Add("skins", new JsonObject { ["joints"] = new JsonArray(1, 2), ["inverseBindMatrices"] = inverseBinds });
        model.Add("scenes", new JsonObject { ["nodes"] = new JsonArray(0, 1) });
        return model;
    }

    /// <summary>Where a point of the model, in its own space, lands on the screen.</summary>
    private static void Point(RenderScene scene, SceneObject model, float x, float y, out (int X, int Y) pixel)
    {
        // The point is in the imported model's space, where x is already mirrored: the file's x =
        // -0.2 is found at 0.2.
        var screen = scene.Camera.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0), model.Transform.LocalToWorld));
        pixel = ((int)screen.X, (int)screen.Y);
    }

    private static bool IsRed(Color32 pixel) => pixel.R > 100 && pixel.G < 60 && pixel.B < 60;

    /// <summary>
    /// A null leaves the member out of the file altogether: without indices the vertices form
    /// triangles in their own order, and without a material the packer chooses one. The attributes
    /// become a child of the primitive, so an object can be passed only once.
    /// </summary>
    private static void AddMesh(ModelFile model, JsonObject attributes, int? indices, int? material)
    {
        var primitive = new JsonObject { ["attributes"] = attributes };
        if (indices is { } i)
            primitive["indices"] = i;
        if (material is { } m)
            primitive["material"] = m;
        model.Add("meshes", new JsonObject { ["primitives"] = new JsonArray(primitive) });
    }

    /// <summary>
    /// Embeds the picture in the model's buffer. The texture names image 0, so this has to be the
    /// first picture added to the model.
    /// </summary>
    private static void AddPicture(ModelFile model, byte[] png)
    {
        var view = model.View(png, stride: null);
        model.Add("images", new JsonObject { ["bufferView"] = view, ["mimeType"] = "image/png" });
        model.Add("textures", new JsonObject { ["source"] = 0 });
    }

    /// <summary>A 2 x 2 picture, rows from the top as files store them: red, green; blue, white.</summary>
    private static byte[] Lettering()
    {
        // The engine counts texture rows from the bottom, so y = 1 is the top row, red and green.
        var picture = new Texture2D(2, 2);
        picture.SetPixel32(0, 1, new Color32(255, 0, 0, 255));
        picture.SetPixel32(1, 1, new Color32(0, 255, 0, 255));
        picture.SetPixel32(0, 0, new Color32(0, 0, 255, 255));
        picture.SetPixel32(1, 0, new Color32(255, 255, 255, 255));
        return picture.EncodeToPng();
    }

    /// <summary>
    /// No pixels are set, since only the size is checked.
    /// </summary>
    private static byte[] Jpeg() => new Texture2D(4, 2).EncodeToJpg();

    private Bundle OpenArt() => sources.Open(sources.OpenManifest(), "art");
}
