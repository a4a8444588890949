/*
 * Checks how ChangeSkin puts a part model's mesh, bones and materials onto a role's existing
 * skinned renderers, and how it hides, dyes and validates them. Role builds a skeleton with bones
 * A and B and fills an ActorRender list; Part builds a donor whose bones have the same names in
 * reverse order. A test hands the donor to one of the Change methods and reads the role's renderer
 * back through PartRenderer or GetSkinnedMeshRenderers. The GraphicsFact tests draw a RenderScene
 * and compare pixels; the others run on a TestEngine, created before any scene object.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.World.Actors.Looks;
using static Corvane.Runtime.Tests.World.Actors.ActorFixture;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>Parts swapped onto a role's skeleton, their materials by quality, their distant levels, and dyes.</summary>
public sealed class SkinChangeTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    /// <summary>
    /// The accessor reaches a private field by its exact name and returns it by reference, so a
    /// test can assign to it. If the field is renamed, the call fails at run time, not at compile
    /// time.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodyObj")]
    private static extern ref SceneObject? BodyObj(ChangeSkin skin);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "faceObj")]
    private static extern ref SceneObject? FaceObj(ChangeSkin skin);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "hairObj")]
    private static extern ref SceneObject? HairObj(ChangeSkin skin);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "attireObj")]
    private static extern ref SceneObject? AttireObj(ChangeSkin skin);

    /// <summary>A quad of two bind poses whose every vertex follows bone 0.</summary>
    private static Mesh BoneQuad(string name)
    {
        var mesh = PrimitiveMeshes.Quad();
        mesh.Name = name;
        // Only slot 0 of a renderer's bone array moves this quad, so the place where it is drawn
        // shows which bone a swap put in that slot.
        mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount)];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        return mesh;
    }

    private static Transform Node(string name, Transform parent, Vector3 position)
    {
        var node = new SceneObject(name).Transform;
        node.SetParent(parent, keepWorldPose: false);
        node.Position = position;
        return node;
    }

    private static SkinnedMeshRenderer Skinned(string name, Transform parent, Mesh mesh, Transform?[] bones)
    {
        var skin = Node(name, parent, Vector3.Zero).SceneObject.Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        // The bounds are far wider than the quad, so it still counts as in view when a bone
        // carries it away from the renderer's own position.
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(20f, 20f, 20f));
        return skin;
    }

    /// <summary>
    /// A role whose bones "A" and "B" stand left and right of the middle of the picture, with one skinned renderer
    /// of each name given (bound to A) in its actor render's list, at quality 2 unless told otherwise.
    /// </summary>
    private static (ChangeSkin Skin, ActorRender Render) Role(int quality = 2, params string[] renderers)
    {
        var role = new SceneObject("Role");
        // The role is kept inactive while it is assembled, so ChangeSkin first becomes active with
        // the bones, the renderers and the render list all in place.
        role.SetActive(false);
        var bip = Node("Bip", role.Transform, Vector3.Zero);
        var a = Node("A", bip, new Vector3(-0.8f, 0f, 2f));
        var b = Node("B", bip, new Vector3(0.8f, 0f, 2f));
        var render = role.Add<ActorRender>();
        var items = new List<ActorRender.RenderItem>();
        foreach (var name in renderers.Length == 0 ? ["Body"] : renderers)
        {
            // A sits in slot 0, so before any swap the quad is drawn at A, on the left, in blue.
            var skin = Skinned(name, role.Transform, BoneQuad("role " + name), [a, b]);
            skin.SharedMaterial = Lit(Color.Blue, "role " + name);
            items.Add(new ActorRender.RenderItem
            {
                renderer = skin,
                highMaterial = skin.SharedMaterial,
                uiMaterial = skin.SharedMaterial,
                lowMaterial = skin.SharedMaterial,
            });
        }

        render.SetRenderList(items);
        var change = role.Add<ChangeSkin>();
        role.SetActive(true);
        // Quality is applied last, to a finished and active role. The value goes through
        // unchecked, which lets one test pass -1 for a quality that has no material.
        render.SetMaterialQuality(quality);
        return (change, render);
    }

    /// <summary>
    /// A part model whose own bones come in the other order, B then A, far from the picture, with its variants
    /// named by quality (red when high) and, when asked, a level-of-detail group of those levels' renderers.
    /// </summary>
    private static ActorRender Part(string name = "Part", bool pbr = true, bool withMaterials = true,
        int lodLevels = -1, bool skinnedLevel = true)
    {
        var part = new SceneObject(name);
        part.SetActive(false);
        var b = Node("B", part.Transform, new Vector3(0f, 50f, 2f));
        var a = Node("A", part.Transform, new Vector3(0f, -50f, 2f));
        // B sits in slot 0 here, the reverse of the role. A swap that kept the role's own bone
        // order would therefore bend the quad by A instead of B.
        var skin = Skinned("Mesh", part.Transform, BoneQuad(name + " mesh"), [b, a]);
        var render = part.Add<ActorRender>();
        // Without this block the part still has an ActorRender and a skinned renderer, but no
        // render item to take materials from.
        if (withMaterials)
        {
            render.SetRenderList([new ActorRender.RenderItem
            {
                renderer = skin,
                pbrMaterial = pbr ? Lit(Color.Red, "pbr") : null,
                uiMaterial = Lit(Color.Red, "ui"),
                highMaterial = Lit(Color.Red, "high"),
                lowMaterial = Lit(Color.Red, "low"),
            }]);
        }

        // -1 means no LODGroup at all, while 0 would add a group without levels; ChangeSkin treats
        // a missing group differently from one that is too short.
        if (lodLevels >= 0)
        {
            var levels = new LOD[lodLevels];
            for (var i = 0; i < lodLevels; i++)
            {
                var level = Node("Level" + i, part.Transform, Vector3.Zero).SceneObject;
                Renderer renderer;
                if (skinnedLevel)
                {
                    // Level renderers are given a mesh but no bones, so the bones a distant
                    // renderer shows after a swap cannot have been set on the level here.
                    var skinned = level.Add<SkinnedMeshRenderer>();
                    skinned.SharedMesh = BoneQuad("level " + i);
                    renderer = skinned;
                }
                else
                {
                    level.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
                    renderer = level.Add<MeshRenderer>();
                }

                renderer.SharedMaterials = [Lit(Color.Red, "level " + i)];
                // The thresholds fall with each level, as a LODGroup expects: 0.5, 0.25, then
                // about 0.167.
                levels[i] = new LOD(0.5f / (i + 1), [renderer]);
            }

            part.Add<LODGroup>().SetLODs(levels);
        }

        part.SetActive(true);
        return render;
    }

    [GraphicsFact]
    public void A_part_with_its_bones_in_another_order_is_bent_by_the_role_s_bones_of_the_same_names()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;
        var (skin, _) = Role();
        var (left, right, y) = (RenderScene.Width / 2 - 16, RenderScene.Width / 2 + 16, RenderScene.Height / 2);
        // Before the swap the left spot shows the role's blue quad, so red seen later can only
        // come from the part.
        Assert.NotEqual(red, scene.FramePixel(left, y));

        skin.ChangeBody(Part());

        // The array the swap remapped into went back to the pool emptied; the renderer keeps its own copy.
        var bones = skin.PartRenderer(SkinType.Body)!.Bones;
        var pooled = ChangeSkin.GetUseBonesArray(2);
        Assert.All(pooled, Assert.Null);
        Assert.Equal(["B", "A"], bones.Select(bone => bone!.SceneObject.Name));

        // Slot 0 now holds the role's B at x = 0.8, so the red quad stands on the right. Bones
        // matched by index would have left it on the left, and the part's own bones, at y = 50 and
        // -50, would have put it out of the picture.
        Assert.Equal(red, scene.FramePixel(right, y));
        Assert.NotEqual(red, scene.Pixel(left, y));
        // Moving the role's bone moves the quad with it, which shows that the renderer holds the
        // role's live transform and not a pose taken at the time of the swap.
        skin.Bone("B")!.Position = new Vector3(-0.8f, 0f, 2f);
        Assert.Equal(red, scene.FramePixel(left, y));
        ChangeSkin.ReleaseUseBonesArray(pooled);
    }

    /// <summary>
    /// Quality picks the variant: 0 is pbr, or high when pbr is unset, 1 is ui, 2 is high and 3 is
    /// low. The queue depends on the role renderer's full name: "Attire" and "Hair" give 3001,
    /// while "Role_Hair" gives 2100 like "Body" and "Face", although it is still found as the hair
    /// by its ending.
    /// </summary>
    [Theory]
    [InlineData("Body", 2, true, "high", 2100)]
    [InlineData("Attire", 1, true, "ui", 3001)]
    [InlineData("Attire", 3, true, "low", 3001)]
    [InlineData("Hair", 0, true, "pbr", 3001)]
    [InlineData("Role_Hair", 2, true, "high", 2100)]
    [InlineData("Face", 0, false, "high", 2100)]
    public void The_part_shows_its_material_of_the_role_s_quality_in_the_queue_of_the_renderer_s_whole_name(
        string renderer, int quality, bool pbr, string shown, int queue)
    {
        using var engine = new TestEngine();
        var (skin, render) = Role(quality, renderer);
        var part = Part(pbr: pbr);
        // Taken before the swap, so the assertions also show that the role's renderer is reused
        // and not replaced.
        var target = render.GetSkinnedMeshRenderers()[0];

        switch (ChangeSkinKind(renderer))
        {
            case SkinType.Body: skin.ChangeBody(part); break;
            case SkinType.Face: skin.ChangeFace(part); break;
            case SkinType.Hair: skin.ChangeHair(part); break;
            case SkinType.Attire: skin.ChangeAttire(part); break;
        }

        Assert.Equal([shown], target.SharedMaterials.Select(material => material!.Name));
        Assert.Equal(queue, target.SharedMaterial!.RenderQueue);
        Assert.Same(part.GetSkinnedMeshRenderers()[0].SharedMesh, target.SharedMesh);

        // The role's actor render now switches that renderer between the part's variants.
        render.SetMaterialQuality(quality == 1 ? 3 : 1);
        // The new quality differs from the row's own, 3 for the row at 1 and 1 for the rest, so
        // the part's material has to change for this to pass.
        Assert.Equal(quality == 1 ? "low" : "ui", target.SharedMaterial!.Name);
    }

    [Fact]
    public void At_quality_0_a_destroyed_pbr_material_counts_as_unset_and_the_high_one_shows()
    {
        using var engine = new TestEngine();
        var (skin, render) = Role(0);
        var part = Part();
        // The item still holds a reference to the destroyed material, so the fallback to high has
        // to treat a destroyed object like null.
        EngineObject.DestroyImmediate(part.RenderList[0].pbrMaterial!);

        skin.ChangeBody(part);

        Assert.Equal(["high"], render.GetSkinnedMeshRenderers()[0].SharedMaterials.Select(material => material!.Name));
    }

    /// <summary>
    /// Follows the same name endings by which the role's renderers are found, so each row calls the
    /// Change method that reaches its renderer. A name with none of the three endings counts as the
    /// body.
    /// </summary>
    private static SkinType ChangeSkinKind(string name) =>
        name.EndsWith("Hair", StringComparison.Ordinal) ? SkinType.Hair
        : name.EndsWith("Face", StringComparison.Ordinal) ? SkinType.Face
        : name.EndsWith("Attire", StringComparison.Ordinal) ? SkinType.Attire
        : SkinType.Body;

    [Fact]
    public void The_distant_renderer_takes_the_part_s_second_level_or_is_emptied_when_the_part_has_no_levels()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var (skin, render) = Role(2, "Body", "Body_LOD");
        var distant = render.GetSkinnedMeshRenderers()[1];
        var before = distant.SharedMesh;

        // A group with a single level has no second one to give, so the distant renderer keeps its
        // mesh while the near one is swapped.
        skin.ChangeBody(Part(lodLevels: 1));
        Assert.Same(before, distant.SharedMesh);
        Assert.Same(render.GetSkinnedMeshRenderers()[0], skin.PartRenderer(SkinType.Body));

        skin.ChangeBody(Part(lodLevels: 2, skinnedLevel: false));
        Assert.Same(before, distant.SharedMesh);
        // This is the only warning so far, so a second level without a skinned renderer is
        // reported, while the one-level part before it passed in silence.
        Assert.Single(log.OfKind(LogKind.Warning));

        skin.ChangeBody(Part(lodLevels: 3));
        // Levels count from 0, so the second of three is the one named "level 1". Its bones below
        // are the role's own, in the part's order of B then A.
        Assert.Equal("level 1", distant.SharedMesh!.Name);
        Assert.Equal(["level 1"], distant.SharedMaterials.Select(material => material!.Name));
        Assert.Equal(["B", "A"], distant.Bones.Select(bone => bone!.SceneObject.Name));
        Assert.Same(skin.Bone("B"), distant.Bones[0]);

        skin.ChangeBody(Part());
        // With no LODGroup at all the distant renderer is cleared, so the previous part's level
        // cannot linger beside the new body. A group that is merely too short leaves it as it was.
        Assert.Null(distant.SharedMesh);
        Assert.Empty(distant.SharedMaterials);
        Assert.Empty(distant.Bones);
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    [Theory]
    [InlineData("no actor render")]
    [InlineData("no skinned renderer")]
    [InlineData("no render item")]
    [InlineData("no quality")]
    [InlineData("destroyed material")]
    public void A_swap_that_cannot_be_whole_logs_one_error_naming_role_and_part_and_changes_nothing(string fault)
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        // Each fault breaks one thing the swap needs and leaves the rest valid, so the single
        // error can be put down to that fault.
        var (skin, render) = Role(fault == "no quality" ? -1 : 2);
        var part = Part("Cloak", withMaterials: fault != "no render item");
        if (fault == "no actor render")
            EngineObject.DestroyImmediate(render);
        // The high material is the one to destroy because the role stands at quality 2; losing
        // another variant would not touch this swap.
        if (fault == "destroyed material")
            EngineObject.DestroyImmediate(part.RenderList[0].highMaterial!);
        // Switching the object off is enough to make the part count as having no skinned renderer;
        // the component itself stays.
        if (fault == "no skinned renderer")
            part.GetSkinnedMeshRenderers()[0].SceneObject.SetActive(false);
        var body = skin.PartRenderer(SkinType.Body)!;
        var (mesh, bones, materials) = (body.SharedMesh, body.Bones, body.SharedMaterials);
        engine.Frame();

        skin.ChangeBody(part);

        var error = Assert.Single(log.OfKind(LogKind.Error));
        Assert.Contains("\"Role\"", error.Text);
        Assert.Contains("\"Cloak\"", error.Text);
        // Mesh, bones and materials are all compared, because a swap that stopped halfway would
        // leave a mesh bent by bones meant for another.
        Assert.Same(mesh, body.SharedMesh);
        Assert.Equal(bones, body.Bones);
        Assert.Equal(materials, body.SharedMaterials);
    }

    [Fact]
    public void A_bone_the_role_lacks_keeps_the_part_s_own_with_one_error_and_an_empty_bone_stays_empty()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var (skin, _) = Role();
        var part = Part("Tailed");
        var partSkin = part.GetSkinnedMeshRenderers()[0];
        var tail = Node("Tail", part.Transform, Vector3.Zero);
        var own = partSkin.Bones;
        // The three slots cover the three outcomes: B is found on the role, null has nothing to
        // look up, and Tail exists only on the part.
        partSkin.Bones = [own[0], null, tail];

        skin.ChangeBody(part);

        var body = skin.PartRenderer(SkinType.Body)!;
        Assert.Equal([skin.Bone("B"), null, tail], body.Bones);
        // Exactly one error for three slots shows that the empty slot is not reported as a missing
        // bone.
        var error = Assert.Single(log.OfKind(LogKind.Error));
        // The text says that the model has more bones than the starting one and that the art team
        // should check the resource, whose name follows the colon.
        Assert.Equal("该模型的bone, 比初始模型的多，找美术检查资源:Tailed", error.Text);
    }

    [Fact]
    public void Parts_are_found_by_the_ends_of_their_names_and_hidden_hair_shows_its_old_mesh_again()
    {
        using var engine = new TestEngine();
        var (skin, render) = Role(2, "Body", "Body_LOD", "Hair", "Hair_LOD", "HeroFace", "Attire");
        var renderers = render.GetSkinnedMeshRenderers();
        // "HeroFace" is found by its ending, and the "_LOD" renderers are not mistaken for the
        // main ones.
        Assert.Equal(
            ["Body", "HeroFace", "Hair", "Attire"],
            new[] { SkinType.Body, SkinType.Face, SkinType.Hair, SkinType.Attire }
                .Select(kind => skin.PartRenderer(kind)!.SceneObject.Name));

        // The indexes below follow the order of the names passed to Role: 2 is Hair, 3 is Hair_LOD
        // and 5 is Attire.
        var hair = renderers[2];
        var hairLevel = renderers[3];
        var first = hair.SharedMesh;
        skin.ChangeHair(null);
        Assert.False(hair.Enabled || hairLevel.Enabled);

        // On hidden hair this call only shows the renderers again; the mesh of the part passed in
        // is not taken. Attire, tested below, comes back wearing the new mesh.
        skin.ChangeHair(Part());
        Assert.True(hair.Enabled && hairLevel.Enabled);
        Assert.Same(first, hair.SharedMesh);

        var attire = renderers[5];
        var worn = attire.SharedMesh;
        skin.ChangeAttire(null);
        Assert.False(attire.Enabled);
        skin.ChangeAttire(Part());
        Assert.True(attire.Enabled);
        Assert.NotSame(worn, attire.SharedMesh);
    }

    /// <summary>
    /// Two digits make one channel, divided by 255. "FF0000" is padded to FF0000FF, which is opaque
    /// red, and "0000ff40zz" is cut after eight characters, so its alpha is 0x40, or 64 / 255, and
    /// the "zz" is never parsed.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("80C0FF", 128 / 255f, 192 / 255f, 1f, 1f)]
    [InlineData("0000ff40zz", 0f, 0f, 1f, 64 / 255f)]
    public void A_colour_text_is_read_as_eight_hexadecimal_digits_padded_with_f(
        string text, float r, float g, float b, float a)
    {
        using var engine = new TestEngine();
        var (skin, _) = Role();

        Assert.Equal(new Color(r, g, b, a), skin.HexToColor(text));
    }

    [GraphicsFact]
    public void A_dye_blends_the_mask_s_red_to_one_colour_and_its_green_to_another_and_bad_text_dyes_nothing()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;
        var (skin, _) = Role();
        var body = skin.PartRenderer(SkinType.Body)!;
        var middle = new SceneObject("Middle").Transform;
        middle.Position = new Vector3(0f, 0f, 2f);
        // The quad follows slot 0, so one bone in the middle of the view centres it, and the two
        // sample points fall on either half.
        body.Bones = [middle];
        // Point filtering keeps the two texels apart: the left half of the quad reads pure red
        // from the mask and the right half pure green.
        var mask = new Texture2D(2, 1, mipChain: false) { FilterMode = FilterMode.Point };
        mask.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255)]);
        mask.Apply();
        var white = Lit(Color.White, "dyed");
        white.EnableKeyword("ENABLE_DYE");
        white.SetTexture("_DyeMaskTex", mask);
        body.SharedMaterials = [white];
        (int left, int right, int y) = (RenderScene.Width / 2 - 5, RenderScene.Width / 2 + 5, RenderScene.Height / 2);

        var undyed = scene.FramePixel(left, y);
        // The first colour is valid and only the second is bad. Both must be parsed before either
        // is applied, or the left half would already be green when it is sampled below.
        var error = Assert.Throws<FormatException>(() => skin.ChangePartColor((int)SkinType.Body, "00FF00", "12345X"));
        Assert.Contains("\"12345X\"", error.Message);
        var refused = scene.FramePixel(left, y);
        skin.ChangePartColor((int)SkinType.Body, "FFFF00", "0000FF");
        var dyedLeft = scene.FramePixel(left, y);

        Assert.Equal(new Color32(255, 255, 255, 255), undyed);
        Assert.Equal(undyed, refused);
        // Red in the mask takes the first colour, FFFF00, and green takes the second, 0000FF, so
        // the left half is yellow and the right half blue.
        Assert.Equal(new Color32(255, 255, 0, 255), dyedLeft);
        Assert.Equal(new Color32(0, 0, 255, 255), scene.Pixel(right, y));
        Assert.True(body.SharedMaterial!.IsKeywordEnabled("ENABLE_DYE"));
        // The dye lands on a separate material, so other users of the shared white one keep their
        // colour.
        Assert.NotSame(white, body.SharedMaterial);
    }

    [Fact]
    public void Validation_with_the_developer_switch_on_applies_the_named_body_face_and_hair_but_not_the_attire()
    {
        using var engine = new TestEngine();
        var (skin, _) = Role(2, "Body", "Face", "Hair", "Attire");
        var parts = new[] { SkinType.Body, SkinType.Face, SkinType.Hair, SkinType.Attire };
        var before = parts.Select(kind => skin.PartRenderer(kind)!.SharedMesh).ToArray();
        var models = parts.Select(kind => Part(kind.ToString())).ToArray();
        BodyObj(skin) = models[0].SceneObject;
        FaceObj(skin) = models[1].SceneObject;
        HairObj(skin) = models[2].SceneObject;
        AttireObj(skin) = models[3].SceneObject;

        DeveloperMode.Validate(skin.SceneObject);
        // With the switch still off, validating changes no mesh even though all four fields are
        // filled.
        Assert.Equal(before, parts.Select(kind => skin.PartRenderer(kind)!.SharedMesh));

        // After the earlier Validate call, setting the switch is enough to apply the parts; no
        // second call is made.
        DeveloperMode.Enabled = true;

        var meshes = parts.Select(kind => skin.PartRenderer(kind)!.SharedMesh!.Name).ToArray();
        // Parts bring meshes named after their kind, while the attire still shows the mesh that
        // Role gave it.
        Assert.Equal(["Body mesh", "Face mesh", "Hair mesh", "role Attire"], meshes);
    }
}
