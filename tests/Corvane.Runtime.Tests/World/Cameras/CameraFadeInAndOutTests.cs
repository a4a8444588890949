/*
 * Checks CameraFadeInAndOut by rendering a red quad and watching the red of one pixel fall and
 * rise again. FadeCamera puts the component on a second camera above the scene's own, and each
 * FramePixel call renders a frame, which also moves the fade on. The last test needs no graphics
 * and covers the single registered instance.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.World.Cameras;

public sealed class CameraFadeInAndOutTests
{
    [GraphicsFact]
    public void The_screen_fades_to_black_and_back_over_twice_the_time_and_the_fade_then_rests()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(new Color(1f, 0f, 0f)), new Vector3(0, 0, 1));
        var fade = FadeCamera(scene);
        fade.time = 0.5f;
        // Full red before the trigger proves that an idle fade leaves the picture alone.
        Assert.Equal(255, scene.FramePixel(32, 24).R);

        fade.TriggerFade();
        var red = new List<int>();
        for (var frame = 0; frame < 60; frame++)
            red.Add(scene.FramePixel(32, 24).R);

        // Darkest at the turning point, half way each way, and the picture whole again at the end.
        Assert.InRange(red[12], 100, 155);
        // The index ranges follow from a time of 0.5: half dark near frame 12, darkest near 25,
        // half bright near 37. The fade is thus over well before the 60 frames end.
        Assert.InRange(red.Min(), 0, 12);
        Assert.InRange(red.IndexOf(red.Min()), 22, 27);
        Assert.InRange(red[37], 100, 155);
        Assert.Equal(255, red[^1]);
        Assert.False(fade.Enabled);
        Assert.Equal(1f, fade.fadeProcess);
    }

    [GraphicsFact]
    public void A_second_trigger_starts_the_fade_again_from_the_whole_picture()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(new Color(1f, 0f, 0f)), new Vector3(0, 0, 1));
        var fade = FadeCamera(scene);
        fade.TriggerFade();
        for (var frame = 0; frame < 30; frame++)
            scene.FramePixel(32, 24);

        // Triggered in the middle of a running fade. One frame later the progress must be close to
        // 1, the whole picture, and not carry on from its old value.
        fade.TriggerFade();
        scene.FramePixel(32, 24);

        Assert.InRange(fade.fadeProcess, 0.97f, 1f);
        Assert.True(fade.Enabled);
    }

    [Fact]
    public void A_second_fade_logs_its_error_and_leaves_the_first_registered()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var first = new SceneObject("Fade").Add<CameraFadeInAndOut>();

        var second = new SceneObject("Fade 2").Add<CameraFadeInAndOut>();

        Assert.Same(first, CameraFadeInAndOut.Instance);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "请不要重复实例化单例");
        Assert.False(second.Enabled);
        EngineObject.DestroyImmediate(first.SceneObject);
        // The rejected second component does not move up when the registered one is destroyed.
        Assert.Null(CameraFadeInAndOut.Instance);
    }

    private static CameraFadeInAndOut FadeCamera(RenderScene scene)
    {
        // This camera draws no objects, as its culling mask is empty, and clears depth only, so
        // the picture below stays. The depth of 10 puts it after the scene's camera.
        var camera = scene.AddCamera("Fade Camera", Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = new LayerMask(0);
        camera.Depth = 10f;
        return camera.SceneObject.Add<CameraFadeInAndOut>();
    }
}
