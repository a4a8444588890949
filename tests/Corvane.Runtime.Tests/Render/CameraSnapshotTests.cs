/*
 * Renders a small scene and reads back pixels to check the picture that CameraSnapshot puts behind
 * full-screen UI. Set builds a red quad in front of a green one, a UI background of the given size
 * and a snapshot component on its own disabled camera. Each test renders a frame first, calls
 * SnapShot, lets three frames run so that the picture is in place, and then checks the result.
 * While the snapshot is on, the scene camera is switched off, and DelSnapShotImg turns it on
 * again.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.UI;
using Corvane.Runtime.Render.Cameras;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The frozen, blurred picture behind full-screen UI, seen on rendered pixels.</summary>
public sealed class CameraSnapshotTests
{
    /// <summary>
    /// This row crosses the red quad at x = 20 and plain green at x = 50.
    /// </summary>
    private const int ProbeRow = 34;
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);

    [GraphicsFact]
    public void A_snapshot_stays_frozen_and_blurred_while_the_scene_behind_it_is_not_rendered()
    {
        using var scene = new RenderScene();
        var (snapshot, redQuad) = Set(scene, 64f, 48f);
        scene.Host.RunFrame();
        var sharp = Row(scene);

        snapshot.SnapShot();
        scene.Host.RunFrames(3);
        // Moving the quad away after the snapshot shows whether the picture is frozen: a live
        // image would turn green at x = 20.
        redQuad.Transform.Position += new Vector3(5f, 0f, 0f);
        scene.Host.RunFrame();
        var frozen = Row(scene);
        var frozenBelow = scene.Pixel(20, 10);
        var camerasWhileShown = scene.Renderer.CamerasRendered;

        snapshot.DelSnapShotImg();
        scene.Host.RunFrame();

        // Upright: the red quad sits in the upper left, over green, in the picture as in the scene.
        Assert.Equal((red, green), (sharp[20], sharp[50]));
        Assert.True(Near(red, frozen[20]) && Near(green, frozen[50]) && Near(green, frozenBelow));
        Assert.Equal(0, camerasWhileShown);
        Assert.All(sharp, pixel => Assert.True(pixel == red || pixel == green));
        // A pixel with both red and green in it comes from the blur mixing the two; the sharp row
        // has none.
        Assert.Contains(frozen, pixel => pixel.R > 20 && pixel.G > 20);
        Assert.True(Near(green, scene.Pixel(20, ProbeRow)), "the scene is drawn again once the picture is removed");
        Assert.False(snapshot.IsSnapShoting);
    }

    [GraphicsFact]
    public void A_background_without_width_gets_no_picture_but_the_scene_camera_still_rests()
    {
        using var scene = new RenderScene();
        var (snapshot, _) = Set(scene, 0f, 48f);
        scene.Host.RunFrame();

        snapshot.SnapShot();
        snapshot.SnapShot();
        scene.Host.RunFrames(3);

        // Zero width gives no texture, but the state flag and the resting camera do not depend on
        // one.
        Assert.Null(snapshot.Texture);
        Assert.True(snapshot.IsSnapShoting);
        Assert.False(scene.Camera.Enabled);
        snapshot.DelSnapShotImg();
        snapshot.DelSnapShotImg();
        Assert.True(scene.Camera.Enabled);
    }

    [GraphicsFact]
    public void Without_its_blur_shader_the_picture_is_a_plain_copy()
    {
        using var scene = new RenderScene();
        var (snapshot, _) = Set(scene, 64f, 48f, shader: false);
        scene.Host.RunFrame();
        var sharp = Row(scene);

        snapshot.SnapShot();
        scene.Host.RunFrames(3);

        // Compared without a tolerance: an unblurred copy must leave each pixel of the row
        // unchanged.
        Assert.Equal(sharp, Row(scene));
    }

    [GraphicsFact]
    public void A_one_pixel_picture_blurs_without_fault()
    {
        using var scene = new RenderScene();
        var (snapshot, _) = Set(scene, 1f, 1f);
        scene.Host.RunFrame();

        snapshot.SnapShot();
        scene.Host.RunFrames(3);

        Assert.Equal((1, 1), (snapshot.Texture!.Width, snapshot.Texture.Height));
        Assert.True(RenderScene.Near(green, RenderScene.TargetPixel(snapshot.Texture, 0, 0), 3));
    }

    private static (CameraSnapshot Snapshot, SceneObject Red) Set(RenderScene scene, float width, float height,
        bool shader = true)
    {
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        var back = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Green), new Vector3(0f, 0f, 3f));
        back.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        var redQuad = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(-0.5f, 0.5f, 2f));

        var root = new SceneObject("GameRoot");
        var layer = new SceneObject("UILayer").Add<Canvas>();
        layer.RenderMode = RenderMode.ScreenSpaceOverlay;
        layer.Transform.SetParent(root.Transform);
        var background = new SceneObject("SnapShotBackground").Add<RectTransform>();
        background.SetParent(layer.Transform, keepWorldPose: false);
        // With anchors and pivot at the lower left corner, SizeDelta is the size itself, so a
        // width of 1 gives a texture one pixel wide.
        background.AnchorMin = background.AnchorMax = Vector2.Zero;
        background.Pivot = Vector2.Zero;
        background.SizeDelta = new Vector2(width, height);

        var holder = new SceneObject("Snapshot Camera");
        holder.Add<Camera>().Enabled = false;
        // The holder is inactive while the component is added, so the blur shader is already set
        // when the component wakes.
        holder.SetActive(false);
        var snapshot = holder.Add<CameraSnapshot>();
        if (shader)
            snapshot.BlurPassShader = Shader.Find("Corvane/Snapshot Blur");
        holder.SetActive(true);
        return (snapshot, redQuad.SceneObject);
    }

    private static Color32[] Row(RenderScene scene) =>
        [.. Enumerable.Range(0, RenderScene.Width).Select(x => scene.Pixel(x, ProbeRow))];

    private static bool Near(Color32 expected, Color32 actual) => RenderScene.Near(expected, actual, 3);
}
