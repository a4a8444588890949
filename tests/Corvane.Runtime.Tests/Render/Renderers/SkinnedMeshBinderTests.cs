/*
 * Checks that separate skinned parts can be moved onto one skeleton and merged into a single mesh
 * with one atlas. Skeleton builds a root with two bones, and Part builds a quad that hangs wholly
 * on a private bone sharing a name with one of them. A test hands its parts to the binder with
 * AddRenderer, names the skeleton with Bind and then merges onto a body object; merging before
 * Bind produces nothing. One test renders and samples pixels, two inspect the merged mesh's
 * weights, and one calls the texture combiner directly.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Renderers;

namespace Corvane.Runtime.Tests.Render.Renderers;

/// <summary>Parts rebound onto one skeleton and merged into one skinned mesh and atlas, seen on rendered pixels.</summary>
public sealed class SkinnedMeshBinderTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);

    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_merged_skin_shows_each_parts_colour_and_bends_with_the_new_skeleton(bool greenFirst)
    {
        using var scene = new RenderScene();
        var (skeleton, left, right) = Skeleton("Skeleton");
        var red = Part("Red Part", "Left", new Vector3(-0.6f, 0f, 3f), RedTexture());
        var green = Part("Green Part", "Right", new Vector3(0.6f, 0f, 3f), GreenTexture());
        var binder = new SkinnedMeshBinder();
        // Both orders are run because each part's atlas rectangle and bone index must follow the
        // part and not its place in the list. The null leaves the part to be matched through the
        // names of its own bones.
        foreach (var part in greenFirst ? new[] { green, red } : [red, green])
            binder.AddRenderer(part, null);
        var body = new SceneObject("Body");

        binder.Bind(skeleton);
        binder.CombineSkinedMeshes(body);
        scene.Host.RunFrame();

        var merged = body.Get<SkinnedMeshRenderer>()!;
        Assert.Equal("Combined Skin Mesh", merged.SharedMesh!.Name);
        Assert.Equal("Combined Atlas", merged.SharedMaterial!.MainTexture!.Name);
        // The source renderers are gone after the merge and a frame, so the pixels below can only
        // come from the merged skin.
        Assert.True(red.IsMissing && green.IsMissing);
        Assert.Equal(SkinColors.Red, At(scene, left.Position));
        Assert.Equal(SkinColors.Green, At(scene, right.Position));

        var rest = right.Position;
        // The quad reaches 0.25 above and below its bone. Raised by 0.9 it covers 0.65 to 1.15,
        // clear of the old spot, which must then show the background.
        right.Position += new Vector3(0f, 0.9f, 0f);
        scene.Host.RunFrame();

        Assert.Equal(SkinColors.Green, At(scene, right.Position));
        Assert.Equal((Color32)RenderScene.Background, At(scene, rest));
        Assert.Equal(SkinColors.Red, At(scene, left.Position));
    }

    [Fact]
    public void Atlases_are_reused_for_the_same_names_in_another_order_with_rectangles_in_that_order()
    {
        using var engine = new TestEngine();
        var a = RedTexture();
        var b = GreenTexture();

        TextureCombiner.Instance.Combine([a, b], out var first, out var firstRects);
        // The same textures in reverse must return the same atlas object, with the rectangles
        // swapped to match: b's, which was firstRects[1], now comes first.
        TextureCombiner.Instance.Combine([b, a], out var again, out var againRects);
        TextureCombiner.Instance.Combine([], out var none, out var noRects);

        Assert.Same(first, again);
        Assert.Equal([firstRects[1], firstRects[0]], againRects);
        Assert.False(first!.IsReadable);
        // Masking lets the atlas carry further flags, but each bit of DontSave has to be set.
        Assert.Equal(HideFlags.DontSave, first.HideFlags & HideFlags.DontSave);
        Assert.Null(none);
        Assert.Empty(noRects);
    }

    [Fact]
    public void A_part_at_a_missing_bone_is_left_out_before_anything_of_it_is_recorded()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var (skeleton, _, _) = Skeleton("Skeleton");
        var lost = Part("Lost Part", "Left", Vector3.Zero, RedTexture());
        var kept = Part("Kept Part", "Right", Vector3.Zero, GreenTexture());
        var binder = new SkinnedMeshBinder();
        // The transform given here decides the bone by its name. The skeleton has no "Tail", so
        // the part is refused although its own bone "Left" does exist there.
        binder.AddRenderer(lost, new SceneObject("Tail").Transform);
        binder.AddRenderer(kept, null);
        binder.AddRenderer(null, null);
        var body = new SceneObject("Body");

        // Without a skeleton the merge adds no renderer and leaves the parts alone. The parts stay
        // registered, since the merge after Bind below uses them without a second AddRenderer.
        binder.CombineSkinedMeshes(body);
        Assert.Null(body.Get<SkinnedMeshRenderer>());
        Assert.False(lost.IsMissing);

        binder.Bind(skeleton);
        binder.CombineSkinedMeshes(body);

        var mesh = body.Get<SkinnedMeshRenderer>()!.SharedMesh!;
        Assert.Equal(kept.SharedMesh!.VertexCount, mesh.VertexCount);
        Assert.Equal(mesh.VertexCount, mesh.BoneWeights.Length);
        // Counted from the root, the skeleton's bones are root 0, Left 1 and Right 2. The kept
        // part was weighted to index 0 of its own single bone, so 2 shows that the index was
        // remapped. Anything recorded for the lost part would upset this or the counts above.
        Assert.All(mesh.BoneWeights, w => Assert.Equal(2, w.BoneIndex0));
        Assert.All(mesh.Uv, uv => Assert.InRange(uv.X, 0f, 1f));
        Assert.False(lost.IsMissing);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("The bone Tail is not existed."));
        Assert.Contains(log.OfKind(LogKind.Warning), e => e.Text.Contains("no renderer"));
    }

    [Fact]
    public void A_part_without_bone_weights_stays_put_and_the_next_part_keeps_its_own()
    {
        using var engine = new TestEngine();
        var (skeleton, _, _) = Skeleton("Skeleton");
        var rigid = Part("Rigid Part", "Left", Vector3.Zero, RedTexture());
        rigid.SharedMesh!.BoneWeights = [];
        // Taken before the merge, as it marks where the second part's weights begin. The slices
        // below rely on parts being merged in the order they were added.
        var rigidCount = rigid.SharedMesh.VertexCount;
        var skinned = Part("Skinned Part", "Right", Vector3.Zero, GreenTexture());
        var binder = new SkinnedMeshBinder();
        binder.AddRenderer(rigid, null);
        binder.AddRenderer(skinned, null);
        var body = new SceneObject("Body");

        binder.Bind(skeleton);
        binder.CombineSkinedMeshes(body);

        // The weights meet the vertices one for one, or the merged skin would not bend at all.
        var mesh = body.Get<SkinnedMeshRenderer>()!.SharedMesh!;
        var weights = mesh.BoneWeights;
        Assert.Equal(mesh.VertexCount, weights.Length);
        // The rigid part's vertices get empty weights as padding. If they were skipped, the
        // skinned part's weights would slide onto the rigid part's vertices.
        Assert.All(weights[..rigidCount], w => Assert.Equal(default, w));
        Assert.All(weights[rigidCount..], w => Assert.Equal((2, 1f), (w.BoneIndex0, w.Weight0)));
    }

    /// <summary>
    /// Gives the first test a way to reach the two colours, because its locals named red and green
    /// hide the fields.
    /// </summary>
    private static class SkinColors
    {
        public static readonly Color32 Red = red;
        public static readonly Color32 Green = green;
    }

    private static Color32 At(RenderScene scene, Vector3 world)
    {
        // The cast drops the fraction, so callers aim at the middle of a quad, where being a pixel
        // off does not matter.
        var point = scene.Camera.WorldToScreenPoint(world);
        return scene.Pixel((int)point.X, (int)point.Y);
    }

    /// <summary>A root at (0, 0, 3) with the bones "Left" and "Right" beside it.</summary>
    private static (Transform Root, Transform Left, Transform Right) Skeleton(string name)
    {
        var root = new SceneObject(name).Transform;
        root.Position = new Vector3(0f, 0f, 3f);
        var left = new SceneObject("Left").Transform;
        left.SetParent(root, false);
        // With the root at z = 3 this puts the bone at (-0.6, 0, 3) in the world, exactly where
        // the rendering test places its red part.
        left.LocalPosition = new Vector3(-0.6f, 0f, 0f);
        var right = new SceneObject("Right").Transform;
        right.SetParent(root, false);
        right.LocalPosition = new Vector3(0.6f, 0f, 0f);
        return (root, left, right);
    }

    /// <summary>A half-unit quad at <paramref name="position"/>, all of it on a bone of its own named as given.</summary>
    private static SkinnedMeshRenderer Part(string name, string boneName, Vector3 position, Texture2D texture)
    {
        var item = new SceneObject(name);
        item.Transform.Position = position;
        var bone = new SceneObject(boneName).Transform;
        bone.Position = position;
        var mesh = PrimitiveMeshes.Quad();
        mesh.Vertices = [.. mesh.Vertices.Select(v => v * 0.5f)];
        mesh.BoneWeights = [.. mesh.Vertices.Select(_ => BoneWeight.Single(0))];
        // Takes a vertex from the item's space into the bone's. Both sit at the same position, so
        // the two translations cancel and the pose is the identity; it must be computed after both
        // positions are set. Bound to a skeleton bone, the quad is then centred on that bone.
        mesh.BindPoses = [bone.WorldToLocal * item.Transform.LocalToWorld];
        var renderer = item.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // The weights, the bind poses and this array share one index, so each has its only bone at
        // 0.
        renderer.Bones = [bone];
        renderer.SharedMaterial = new Material(Shader.Find("Corvane/Unlit")!) { MainTexture = texture };
        return renderer;
    }

    private static Texture2D RedTexture() => Solid("a", red);

    private static Texture2D GreenTexture() => Solid("b", green);

    /// <summary>
    /// The name matters as much as the colour, because the combiner reuses an atlas by texture
    /// names. The 16 pixels fill the 4 by 4 texture.
    /// </summary>
    private static Texture2D Solid(string name, Color32 color)
    {
        var texture = new Texture2D(4, 4, mipChain: false) { Name = name };
        texture.SetPixels32(Enumerable.Repeat(color, 16).ToArray());
        texture.Apply();
        return texture;
    }
}
