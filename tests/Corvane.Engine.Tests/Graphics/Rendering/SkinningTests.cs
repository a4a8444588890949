/*
 * Checks how SkinnedMeshRenderer moves mesh vertices with their bones, both as numbers and as
 * pixels. The bake tests start a TestEngine, build a renderer with Arm or Fan, call BakeMesh and
 * compare vertex positions worked out by hand. The drawing tests start a RenderScene, run frames
 * and look for the quad at pixel columns derived from its world position; ShiftedQuad and Column
 * serve the theories among them. The engine or scene is created before any scene object, and the
 * static QualitySettings.SkinWeights is set by the three theories themselves before they bake or
 * draw.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Meshes bent by bones: baked poses, bone arrays and what is drawn.</summary>
public sealed class SkinningTests
{
    /// <summary>
    /// Compared exactly with pixels read back, so it suits only the unlit material, whose colour is
    /// not altered by lighting.
    /// </summary>
    private static readonly Color32 red = new(255, 0, 0, 255);

    [Fact]
    public void A_baked_pose_follows_each_bone_by_its_weight_and_keeps_empty_slots_in_place()
    {
        using var engine = new TestEngine();
        var (skin, bones) = Arm();
        // Bends the arm by moving the elbow 2 along z from its rest place. The value is local, so
        // the elbow still follows when the shoulder is moved below.
        bones[1].LocalPosition = new Vector3(0, 1, 2);

        // The renderer is moved too: the bake is in its own space.
        skin.Transform.Position = new Vector3(10, 0, 0);
        // Moves the shoulder by the same 10 as the renderer, so the two offsets cancel in the
        // renderer's space and the expected x values hold no 10.
        bones[0].Position = new Vector3(10, 0, 0);
        // The null adds a third slot that no weight refers to and that has no bind pose. The bake
        // has to accept it without shifting the two bones before it.
        skin.Bones = [bones[0], bones[1], null];
        var baked = new Mesh("baked");
        skin.BakeMesh(baked);

        var vertices = baked.Vertices;
        Assert.Equal(new Vector3(0, 0, 0), vertices[0]);
        // The elbow's bind pose takes (0, 1, 0) to the origin, and the elbow then carries it to
        // (0, 1, 2) as seen from the renderer.
        Assert.Equal(new Vector3(0, 1, 2), vertices[1]);
        // A vertex on bone -1 stays at its mesh position, not at the origin.
        Assert.Equal(new Vector3(0, 1, 1), vertices[2]);
        // The shoulder leaves the vertex at (1, 0, 0) and the elbow takes it to (1, 0, 2); half of
        // each gives (1, 0, 1).
        Assert.Equal(new Vector3(1, 0, 1), vertices[3]);
        // Its only weight is 2, which has to be scaled to 1. Used as it is, it would double the
        // position to (0, 4, 0).
        Assert.Equal(new Vector3(0, 2, 0), vertices[4]);
        Assert.Equal(skin.SharedMesh!.GetIndices(0), baked.GetIndices(0));
        Assert.Equal(skin.SharedMesh.Uv, baked.Uv);
    }

    [Fact]
    public void Bones_are_copied_on_assignment_and_may_come_from_another_hierarchy()
    {
        using var engine = new TestEngine();
        var (skin, bones) = Arm();
        var foreign = new SceneObject("Other rig").Transform;
        foreign.Position = new Vector3(0, 3, 0);
        Transform?[] given = [bones[0], foreign];
        skin.Bones = given;
        // Writes to the array that was assigned and, below, to the one read back. If either were
        // the renderer's own storage, a bone would be lost and the assertions would see null.
        given[1] = null;
        var read = skin.Bones;
        read[0] = null;

        var baked = new Mesh("baked");
        skin.BakeMesh(baked);

        Assert.Same(foreign, skin.Bones[1]);
        Assert.Same(bones[0], skin.Bones[0]);
        // The elbow's bind pose brings vertex 1 to the origin, so its baked position is simply
        // where the foreign bone stands.
        Assert.Equal(new Vector3(0, 3, 0), baked.Vertices[1]);
    }

    [Fact]
    public void An_empty_renderer_bakes_an_empty_mesh_and_bounds_follow_the_root_bone()
    {
        using var engine = new TestEngine();
        var skin = new SceneObject("Empty").Add<SkinnedMeshRenderer>();
        // Starts with one vertex, so a count of 0 shows that the bake cleared the target and did
        // not merely leave it alone.
        var baked = new Mesh("baked") { Vertices = [Vector3.One] };
        var root = new SceneObject("Root").Transform;
        root.Position = new Vector3(5, 0, 0);

        skin.BakeMesh(baked);
        skin.RootBone = root;
        skin.LocalBounds = new Bounds(Vector3.Zero, Vector3.One * 2f);

        Assert.Equal(0, baked.VertexCount);
        // The renderer itself stands at the origin, so a centre at x 5 can only come from the root
        // bone. The size of 2 gives extents of 1.
        Assert.Equal(new Vector3(5, 0, 0), skin.Bounds.Center);
        Assert.Equal(Vector3.One, skin.Bounds.Extents);
    }

    [GraphicsFact]
    public void A_skinned_quad_is_drawn_where_its_bone_carries_it_and_follows_changes_to_its_mesh()
    {
        using var scene = new RenderScene();
        var mesh = PrimitiveMeshes.Quad();
        mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount)];
        mesh.BindPoses = [Matrix4x4.Identity];
        var item = new SceneObject("Skinned");
        item.Transform.Position = new Vector3(0, 0, 2);
        var skin = item.Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = RenderScene.Unlit(Color.Red);
        // No root bone is set, so the bounds stay around the renderer. A size of 4 reaches x -2 to
        // 2, which takes in the quad at its furthest left, -1.3.
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(4, 4, 4));
        var bone = new SceneObject("Bone").Transform;
        bone.Position = new Vector3(-0.8f, 0, 2);
        skin.Bones = [bone];

        // The bone at x -0.8 puts the quad between -1.3 and -0.3. At 20 pixels a unit its middle
        // is 16 pixels left of centre, and the centre pixel stays uncovered.
        var left = scene.FramePixel(RenderScene.Width / 2 - 16, RenderScene.Height / 2);
        // Has to be read before the bone moves, since the next frame covers the centre.
        var center = scene.Center;
        bone.Position = new Vector3(0, 0, 2);
        var moved = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        // The bone now rests at x 0, so shifting the vertices themselves by -0.8 brings the quad
        // back to the left pixel. This fails if the renderer keeps using vertices it took from the
        // mesh earlier.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v - new Vector3(0.8f, 0, 0))];
        var reshaped = scene.FramePixel(RenderScene.Width / 2 - 16, RenderScene.Height / 2);

        Assert.Equal(red, left);
        Assert.NotEqual(red, center);
        Assert.Equal(red, moved);
        Assert.Equal(red, reshaped);
        Assert.NotEqual(red, scene.Center);
    }

    [Theory]
    [InlineData(SkinWeights.FourBones, 5f, 3f)]
    [InlineData(SkinWeights.TwoBones, 6.25f, 3.75f)]
    [InlineData(SkinWeights.OneBone, 10f, 0f)]
    public void The_skin_weights_setting_keeps_a_vertexs_strongest_bones_and_scales_them_to_one(
        SkinWeights limit, float x, float y)
    {
        using var engine = new TestEngine();
        var skin = Fan();
        // Fan's weights are 0.2, 0.3 and 0.5. Four bones give (5, 3). Two bones drop the 0.2 and
        // divide by 0.8, so 0.625 and 0.375 give (6.25, 3.75). One bone gives (10, 0).
        QualitySettings.SkinWeights = limit;

        var baked = new Mesh("baked");
        skin.BakeMesh(baked);

        Assert.Equal(x, baked.Vertices[0].X, 0.001f);
        Assert.Equal(y, baked.Vertices[0].Y, 0.001f);
        // A vertex with a single bone must come out the same under every limit.
        Assert.Equal(new Vector3(0, 10, 0), baked.Vertices[1]);
    }

    [GraphicsTheory]
    [InlineData(SkinWeights.FourBones, false)]
    [InlineData(SkinWeights.TwoBones, false)]
    [InlineData(SkinWeights.OneBone, true)]
    public void A_quad_skinned_on_the_gpu_or_the_cpu_follows_as_many_bones_as_the_skin_weights_allow(
        SkinWeights limit, bool followsStrongestAlone)
    {
        using var scene = new RenderScene();
        var gpu = ShiftedQuad(RenderScene.Lit(Color.Red), 0.6f);
        var cpu = ShiftedQuad(RenderScene.Unlit(Color.Red), -0.6f);
        QualitySettings.SkinWeights = limit;

        scene.Host.RunFrame();

        // 20 pixels a unit at this depth: the quad spans x -1.22 to -0.22 when both bones pull, -1.7 to -0.7 when
        // the stronger pulls alone.
        Assert.True(gpu.SkinsOnGpu);
        Assert.False(cpu.SkinsOnGpu);
        var background = (Color32)RenderScene.Background;
        // The quads stand 0.6 above and below the centre, which is 12 pixels, so each row runs
        // through the middle of one quad.
        foreach (var row in new[] { RenderScene.Height / 2 + 12, RenderScene.Height / 2 - 12 })
        {
            // x -0.45 is covered only when both bones pull, and x -1.45 only when the stronger
            // pulls alone. Comparing with the background, not with red, leaves room for lighting
            // on the GPU quad.
            Assert.Equal(followsStrongestAlone, scene.Pixel(Column(-0.45f), row) == background);
            Assert.Equal(followsStrongestAlone, scene.Pixel(Column(-1.45f), row) != background);
        }
    }

    /// <summary>
    /// A quad skinned on the GPU above one skinned on the CPU, every vertex pulled by the bone at rest and the moved
    /// one 0.4 to 0.6, by weights that add up to less than 1, and with a slot of no bone that carries weight: both
    /// scale the weights to add up to 1 and let the empty slot pull nothing, so both quads span x -1.22 to -0.22.
    /// </summary>
    [GraphicsTheory]
    [InlineData(0.4f, 0.6f, 0f)]
    [InlineData(0.2f, 0.3f, 0f)]
    [InlineData(0.2f, 0.3f, 0.5f)]
    public void The_gpu_and_the_cpu_skin_a_vertex_alike_at_four_bones(float rest, float moved, float empty)
    {
        using var scene = new RenderScene();
        var weight = new BoneWeight
        {
            BoneIndex0 = 0,
            Weight0 = rest,
            BoneIndex1 = 1,
            Weight1 = moved,
            BoneIndex2 = -1,
            Weight2 = empty,
            BoneIndex3 = -1,
        };
        var gpu = ShiftedQuad(RenderScene.Lit(Color.Red), 0.6f, weight);
        var cpu = ShiftedQuad(RenderScene.Unlit(Color.Red), -0.6f, weight);
        QualitySettings.SkinWeights = SkinWeights.FourBones;

        scene.Host.RunFrame();

        Assert.True(gpu.SkinsOnGpu && !cpu.SkinsOnGpu);
        var background = (Color32)RenderScene.Background;
        var edges = new[] { RenderScene.Height / 2 + 12, RenderScene.Height / 2 - 12 }
            .Select(row => Enumerable.Range(0, RenderScene.Width).First(x => scene.Pixel(x, row) != background))
            .ToArray();
        // Column(-1.22f) is 24 pixels left of centre, rounded from 24.4; one pixel of slack allows
        // for rounding at the edge.
        Assert.True(edges.All(edge => Math.Abs(edge - Column(-1.22f)) <= 1),
            $"left edges at {edges[0]} (GPU) and {edges[1]} (CPU), {Column(-1.22f)} expected");
    }

    /// <summary>
    /// Turns a world x into a pixel column. The factor of 20 holds only at the depth of 2 where the
    /// quads stand; for example, -0.45 gives 9 pixels left of centre.
    /// </summary>
    private static int Column(float x) => RenderScene.Width / 2 + (int)MathF.Round(x * 20f);

    /// <summary>
    /// A quad 2 ahead at <paramref name="height"/> whose every vertex follows a bone at rest by 0.4 and, by 0.6, one
    /// moved 1.2 to the left, or the two by <paramref name="weights"/>.
    /// </summary>
    private static SkinnedMeshRenderer ShiftedQuad(Material material, float height, BoneWeight? weights = null)
    {
        var mesh = PrimitiveMeshes.Quad();
        var weight = weights ?? new BoneWeight
        {
            BoneIndex0 = 0,
            Weight0 = 0.4f,
            BoneIndex1 = 1,
            Weight1 = 0.6f,
            BoneIndex2 = -1,
            BoneIndex3 = -1,
        };
        mesh.BoneWeights = [.. Enumerable.Repeat(weight, mesh.VertexCount)];
        // With identity bind poses the vertices count as relative to each bone, so the bones have
        // to stand at the quad's place, not at the origin. The pull is then 0.6 of 1.2, or 0.72 to
        // the left.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var place = new Vector3(0, height, 2);
        var item = new SceneObject("Skinned");
        item.Transform.Position = place;
        var skin = item.Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = material;
        // Wide enough, at 4 to each side of the renderer, to hold the quad even when it follows
        // the moved bone alone.
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(8, 8, 8));
        var rest = new SceneObject("Rest").Transform;
        rest.Position = place;
        var moved = new SceneObject("Moved").Transform;
        moved.Position = place - new Vector3(1.2f, 0, 0);
        skin.Bones = [rest, moved];
        return skin;
    }

    /// <summary>
    /// One vertex pulled by three bones, listed weakest first: one at rest by 0.2, one moved 10 up by 0.3 and one moved
    /// 10 right by 0.5; and one on the second bone alone.
    /// </summary>
    private static SkinnedMeshRenderer Fan()
    {
        var mesh = new Mesh("fan")
        {
            Vertices = [Vector3.Zero, Vector3.Zero, Vector3.Zero],
            BoneWeights =
            [
                new()
                {
                    // The weakest comes first on purpose: a limit that merely kept the leading
                    // slots would drop the 0.5 and give a different position.
                    BoneIndex0 = 0, Weight0 = 0.2f, BoneIndex1 = 1, Weight1 = 0.3f, BoneIndex2 = 2, Weight2 = 0.5f,
                    BoneIndex3 = -1,
                },
                BoneWeight.Single(1), BoneWeight.Single(0),
            ],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity],
        };
        mesh.SetTriangles([0, 1, 2], 0);
        var rest = new SceneObject("Rest").Transform;
        var up = new SceneObject("Up").Transform;
        up.Position = new Vector3(0, 10, 0);
        var right = new SceneObject("Right").Transform;
        right.Position = new Vector3(10, 0, 0);
        var skin = new SceneObject("Fan").Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        // The order has to match the bone indices and bind poses above.
        skin.Bones = [rest, up, right];
        return skin;
    }

    /// <summary>
    /// Five vertices on a two-bone arm: on the first bone, on the second (bound one up), on no bone, split evenly
    /// between them, and one whose weights are not normalised.
    /// </summary>
    private static (SkinnedMeshRenderer Skin, Transform[] Bones) Arm()
    {
        var mesh = new Mesh("arm")
        {
            Vertices = [Vector3.Zero, new(0, 1, 0), new(0, 1, 1), new(1, 0, 0), new(0, 2, 0)],
            Uv = [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Vector2.One],
            BoneWeights =
            [
                BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(-1),
                new() { BoneIndex0 = 0, Weight0 = 0.5f, BoneIndex1 = 1, Weight1 = 0.5f, BoneIndex2 = -1, BoneIndex3 = -1 },
                new() { BoneIndex0 = 0, Weight0 = 2f, BoneIndex1 = -1, BoneIndex2 = -1, BoneIndex3 = -1 },
            ],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.SetTriangles([0, 1, 2, 1, 3, 4], 0);
        var root = new SceneObject("Shoulder").Transform;
        var elbow = new SceneObject("Elbow").Transform;
        // As a child of the shoulder, the elbow moves along when a test moves the shoulder.
        elbow.SetParent(root);
        elbow.LocalPosition = new Vector3(0, 1, 0);
        var skin = new SceneObject("Arm").Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [root, elbow];
        return (skin, [root, elbow]);
    }
}
