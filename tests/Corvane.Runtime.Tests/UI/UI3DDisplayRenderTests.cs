/*
 * Runs the 3D display through real rendering and reads a pixel of the display camera's target
 * texture. The test shows an empty model for one frame, hangs a red cube under it, and runs one
 * more frame. That second frame must both draw the cube and move it to the display layer, and
 * clearing the display must undo the move.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Embedding;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The display camera drawing into its texture what the scripts hand it, parts added late included.</summary>
public sealed class UI3DDisplayRenderTests
{
    private const int DisplayLayer = 14;

    [GraphicsFact]
    public void A_part_attached_to_a_shown_model_is_drawn_that_frame_and_regains_its_layer_on_clearing()
    {
        using var scene = new RenderScene(PanelLayers.Settings);
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var holder = new SceneObject("Display");
        var rect = holder.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        rect.SizeDelta = new Vector2(32, 32);
        holder.Add<RawImage>();
        // The holder stays inactive until the camera and the layer are set, so the display first
        // wakes with both in place.
        holder.SetActive(false);
        var display = holder.Add<UI3DDisplay>();
        var camera = new SceneObject("Display camera").Add<Camera>();
        camera.Transform.SetParent(holder.Transform, keepWorldPose: false);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        display.DisplayCamera = camera;
        // The field is private, so it is set by its name; renaming it makes GetField return null
        // and the test fail here.
        typeof(UI3DDisplay).GetField("displayLayer", System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance)!.SetValue(display, DisplayLayer);
        holder.SetActive(true);

        // The scene's own camera must not see the model once it is on the display layer.
        scene.Camera.CullingMask = new LayerMask(1);
        var model = new SceneObject("Model");
        display.DisplayPerspectiveSimple(model, new Vector3(0, 0, -3), Vector3.Zero);
        scene.Host.RunFrame();
        var part = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(Color.Red), Vector3.Zero, "Sword");
        part.Transform.SetParent(model.Transform, keepWorldPose: false);
        scene.Host.RunFrame();

        // The image is 32 by 32, so 16, 16 is the middle of the texture, where unlit red stands
        // out from the black background.
        var center = RenderScene.TargetPixel(camera.TargetTexture!, 16, 16);
        Assert.True(RenderScene.Near(new Color32(255, 0, 0, 255), center), $"the display shows {center}");
        Assert.Equal(DisplayLayer, part.SceneObject.Layer);

        display.ClearDisplay();
        Assert.Equal(0, part.SceneObject.Layer);
    }
}
