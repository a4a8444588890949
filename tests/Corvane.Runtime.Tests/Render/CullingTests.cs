/*
 * Checks that renderers whose custom boxes all lie outside a camera's view are switched off for
 * that camera alone. The pixel tests use a CullingCamera beside the main camera; the others work
 * out the frustum planes and call the shared CullingManager directly. There the order matters:
 * CullingRenderers switches renderers off, the test reads Enabled, and RestoreRenderers puts back
 * what was changed. The boxes decide and not the mesh, so a quad in plain view can be culled by a
 * box behind the camera.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Tests.Render;

public sealed class CullingTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    [GraphicsFact]
    public void An_object_culled_for_one_camera_is_drawn_by_a_second_in_the_same_frame()
    {
        using var scene = new RenderScene();
        var source = RenderScene.Unlit(Color.Red);
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), source, new Vector3(0, 0, 2));
        var wrapper = quad.SceneObject.Add<CorvaneRenderer>();
        wrapper.Materials = [source];

        // The box lies behind both cameras, though the quad itself is in front of them.
        wrapper.SetCustomBounds([new Bounds(new Vector3(0, 0, -5), Vector3.One)]);
        var culling = scene.AddCamera("Culling", Vector3.Zero);
        // The lower depth makes this camera render before the main one, so a renderer left
        // switched off would be missing on screen.
        culling.Depth = -1;
        culling.TargetTexture = new RenderTexture(16, 16);
        culling.SceneObject.Add<CullingCamera>();

        var onScreen = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(red, onScreen);
        Assert.Equal((Color32)RenderScene.Background, Center(culling.TargetTexture));
        Assert.True(quad.Enabled);
    }

    [GraphicsFact]
    public void A_culling_camera_with_no_pixels_switches_nothing_off()
    {
        using var scene = new RenderScene();
        var source = RenderScene.Unlit(Color.Red);
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), source, new Vector3(0, 0, 2));
        var wrapper = quad.SceneObject.Add<CorvaneRenderer>();
        wrapper.Materials = [source];
        wrapper.SetCustomBounds([new Bounds(new Vector3(0, 0, -5), Vector3.One)]);
        var empty = scene.AddCamera("Empty", Vector3.Zero);
        empty.Depth = -1;
        // An empty rectangle leaves the camera no pixels. The quad's box lies behind it, so
        // culling for this camera would switch the quad off.
        empty.Rect = new Rect(0, 0, 0, 0);
        empty.SceneObject.Add<CullingCamera>();

        var onScreen = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(red, onScreen);
        Assert.True(quad.Enabled);
    }

    /// <summary>
    /// A wrapper with no boxes or an empty list is not culled, although none of its boxes is in
    /// view. With several boxes, one in view is enough to keep the renderer on.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("empty", true)]
    [InlineData("behind", false)]
    [InlineData("behind,ahead", true)]
    public void A_renderer_is_switched_off_only_while_all_its_boxes_are_out_of_view(string boxes, bool staysOn)
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        var item = new SceneObject("Wall");
        item.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        var renderer = item.Add<MeshRenderer>();
        var wrapper = item.Add<CorvaneRenderer>();
        if (boxes != "none")
            wrapper.SetCustomBounds(boxes == "empty" ? [] : [.. boxes.Split(',').Select(Box)]);
        var planes = new Plane[Frustum.PlaneCount];
        // The view matrix stands on the left because points are transformed by it first and by the
        // projection second.
        Frustum.CalculatePlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, planes);

        CullingManager.Instance.CullingRenderers(planes);
        var during = renderer.Enabled;
        CullingManager.Instance.RestoreRenderers();
        // The manager is reached through a static instance, so the boxes are taken out again after
        // use.
        wrapper.ClearCustomBounds();

        Assert.Equal(staysOn, during);
        Assert.True(renderer.Enabled);
    }

    /// <summary>
    /// Restoring must not turn on a renderer that was off before culling, and must turn one back on
    /// even when its wrapper is destroyed between the two calls.
    /// </summary>
    [Theory]
    [InlineData("owner switched the renderer off", false)]
    [InlineData("wrapper destroyed while culled", true)]
    public void A_camera_leaves_each_renderer_as_its_owner_left_it(string what, bool on)
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        var item = new SceneObject("Wall");
        item.Add<MeshFilter>();
        var renderer = item.Add<MeshRenderer>();
        var wrapper = item.Add<CorvaneRenderer>();
        wrapper.SetCustomBounds([Box("behind")]);
        renderer.Enabled = on;
        var planes = new Plane[Frustum.PlaneCount];
        Frustum.CalculatePlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, planes);

        CullingManager.Instance.CullingRenderers(planes);
        if (what == "wrapper destroyed while culled")
            EngineObject.DestroyImmediate(wrapper);
        CullingManager.Instance.RestoreRenderers();
        if (!wrapper.IsMissing)
            wrapper.ClearCustomBounds();

        Assert.Equal(on, renderer.Enabled);
    }

    [Fact]
    public void A_disabled_wrapper_leaves_the_manager_and_comes_back_when_enabled()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Camera").Add<Camera>();
        var item = new SceneObject("Wall");
        item.Add<MeshFilter>();
        var renderer = item.Add<MeshRenderer>();
        var wrapper = item.Add<CorvaneRenderer>();
        wrapper.SetCustomBounds([Box("behind")]);
        var planes = new Plane[Frustum.PlaneCount];
        Frustum.CalculatePlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, planes);

        wrapper.Enabled = false;
        CullingManager.Instance.CullingRenderers(planes);
        var whileDisabled = renderer.Enabled;
        CullingManager.Instance.RestoreRenderers();
        // The boxes are not set again here: enabling the wrapper is enough to put it back under
        // culling.
        wrapper.Enabled = true;
        CullingManager.Instance.CullingRenderers(planes);
        var whileEnabled = renderer.Enabled;
        CullingManager.Instance.RestoreRenderers();
        EngineObject.DestroyImmediate(item);

        Assert.Equal((true, false), (whileDisabled, whileEnabled));
        // Destroying the object takes the wrapper out of culling too, which leaves it without a
        // node.
        Assert.Null(wrapper.CustomCullNode);
    }

    /// <summary>
    /// Both boxes are unit cubes centred 5 units from the origin; any word but "ahead" places the
    /// box behind.
    /// </summary>
    private static Bounds Box(string where) =>
        new(new Vector3(0, 0, where == "ahead" ? 5 : -5), Vector3.One);

    private static Color32 Center(RenderTexture target) =>
        RenderScene.TargetPixel(target, target.Width / 2, target.Height / 2);
}
