using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Meshes bent by bones: baked poses, bone arrays and what is drawn.</summary>
public sealed class SkinningTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    [Fact]
    public void A_baked_pose_follows_each_bone_by_its_weight_and_keeps_empty_slots_in_place()
    {
        using var engine = new TestEngine();
        var (skin, bones) = Arm();
        bones[1].LocalPosition = new Vector3(0, 1, 2);

        // The renderer is moved too: the bake is in its own space.
        skin.Transform.Position = new Vector3(10, 0, 0);
        bones[0].Position = new Vector3(10, 0, 0);
        skin.Bones = [bones[0], bones[1], null];
        var baked = new Mesh("baked");
        skin.BakeMesh(baked);

        var vertices = baked.Vertices;
        Assert.Equal(new Vector3(0, 0, 0), vertices[0]);
        Assert.Equal(new Vector3(0, 1, 2), vertices[1]);
        Assert.Equal(new Vector3(0, 1, 1), vertices[2]);
        Assert.Equal(new Vector3(1, 0, 1), vertices[3]);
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
        given[1] = null;
        var read = skin.Bones;
        read[0] = null;

        var baked = new Mesh("baked");
        skin.BakeMesh(baked);

        Assert.Same(foreign, skin.Bones[1]);
        Assert.Same(bones[0], skin.Bones[0]);
        Assert.Equal(new Vector3(0, 3, 0), baked.Vertices[1]);
    }

    [Fact]
    public void An_empty_renderer_bakes_an_empty_mesh_and_bounds_follow_the_root_bone()
    {
        using var engine = new TestEngine();
        var skin = new SceneObject("Empty").Add<SkinnedMeshRenderer>();
        var baked = new Mesh("baked") { Vertices = [Vector3.One] };
        var root = new SceneObject("Root").Transform;
        root.Position = new Vector3(5, 0, 0);

        skin.BakeMesh(baked);
        skin.RootBone = root;
        skin.LocalBounds = new Bounds(Vector3.Zero, Vector3.One * 2f);

        Assert.Equal(0, baked.VertexCount);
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
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(4, 4, 4));
        var bone = new SceneObject("Bone").Transform;
        bone.Position = new Vector3(-0.8f, 0, 2);
        skin.Bones = [bone];

        var left = scene.FramePixel(RenderScene.Width / 2 - 16, RenderScene.Height / 2);
        var center = scene.Center;
        bone.Position = new Vector3(0, 0, 2);
        var moved = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        mesh.Vertices = [.. mesh.Vertices.Select(v => v - new Vector3(0.8f, 0, 0))];
        var reshaped = scene.FramePixel(RenderScene.Width / 2 - 16, RenderScene.Height / 2);

        Assert.Equal(red, left);
        Assert.NotEqual(red, center);
        Assert.Equal(red, moved);
        Assert.Equal(red, reshaped);
        Assert.NotEqual(red, scene.Center);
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
        elbow.SetParent(root);
        elbow.LocalPosition = new Vector3(0, 1, 0);
        var skin = new SceneObject("Arm").Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [root, elbow];
        return (skin, [root, elbow]);
    }
}
