/*
 * Renders a red quad on an ordinary layer and a green one on layer 8 through QvPPGrey, and reads
 * single pixels to see which is still in colour. Stage builds the scene and hands out the effect;
 * the tests then step frames by hand, because the companion camera kept in hashCameras is made
 * during one frame and first shows in the next. They also check that the camera's culling mask
 * loses the kept layer, gets it back, or is left alone.
 */
using System.Globalization;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.ImageEffects;

namespace Corvane.Runtime.Tests.Render.ImageEffects;

/// <summary>The grey screen with kept layers: its companion camera and the pixels of the frames it draws.</summary>
public sealed class GreyEffectTests
{
    private const int Kept = 8;
    /// <summary>
    /// Column and row of a pixel inside the red quad; right is the same for the green one.
    /// </summary>
    private static readonly (int X, int Y) left = (14, 24);
    private static readonly (int X, int Y) right = (50, 24);

    [GraphicsFact]
    public void The_first_frame_is_all_grey_and_from_the_second_the_kept_layer_is_in_colour_on_grey()
    {
        using var stage = Stage(out var grey);

        // The main camera still draws the kept layer in this frame, so both quads turn grey; only
        // afterwards does the companion draw that layer over the result.
        var first = stage.Frame();
        var second = stage.Frame();

        Assert.True(IsGrey(EffectStage.At(first, left.X, left.Y)), $"{EffectStage.At(first, left.X, left.Y)}");
        Assert.True(IsGrey(EffectStage.At(first, right.X, right.Y)), $"{EffectStage.At(first, right.X, right.Y)}");
        Assert.True(IsGrey(EffectStage.At(second, left.X, left.Y)), $"{EffectStage.At(second, left.X, left.Y)}");
        Assert.True(RenderScene.Near(new Color32(0, 255, 0, 255), EffectStage.At(second, right.X, right.Y)),
            $"{EffectStage.At(second, right.X, right.Y)}");

        var camera = stage.Camera;
        var companion = Assert.Single(grey.hashCameras).Value;
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Camera id{grey.Id} for {camera.Id}"),
            companion.SceneObject.Name);
        Assert.Equal(camera.Transform.Parent, companion.Transform.Parent);
        // Drawing one step later and clearing only depth lets the companion lay the kept layer
        // over the finished grey picture without wiping it.
        Assert.Equal(camera.Depth + 1f, companion.Depth);
        Assert.Equal(CameraClearFlags.Depth, companion.ClearFlags);
        Assert.Null(companion.Get<Skybox>()!.Material);
        // A copied main camera tag would make Camera.Main ambiguous, so the companion must stay
        // untagged.
        Assert.Equal(SceneObject.Untagged, companion.SceneObject.Tag);
        Assert.Same(camera, Camera.Main);
        Assert.Equal(1 << Kept, companion.CullingMask.Value);
        Assert.False(camera.CullingMask.Contains(Kept));
    }

    [GraphicsFact]
    public void Disabling_removes_the_companion_and_gives_the_kept_layers_back_and_enabling_makes_a_new_one()
    {
        using var stage = Stage(out var grey);
        stage.Frame();
        var old = grey.hashCameras[stage.Camera];

        grey.Enabled = false;
        var coloured = stage.Frame();

        Assert.True(old.IsMissing);
        Assert.Empty(grey.hashCameras);
        Assert.Equal(LayerMask.Everything, stage.Camera.CullingMask);
        Assert.True(RenderScene.Near(new Color32(255, 0, 0, 255), EffectStage.At(coloured, left.X, left.Y)));

        grey.Enabled = true;
        stage.Frame();
        var renewed = grey.hashCameras[stage.Camera];
        Assert.NotSame(old, renewed);
        Assert.False(renewed.IsMissing);

        // The kept layers come back whatever the camera's mask held in the meantime.
        stage.Camera.CullingMask = LayerMask.Nothing;
        // A mask of Nothing ends as 1 << 8 = 256, which shows that the kept bits are added to the
        // current mask; putting back a saved mask would give Everything.
        grey.Enabled = false;
        Assert.Equal(1 << Kept, stage.Camera.CullingMask.Value);
    }

    [GraphicsFact]
    public void Without_a_grey_shader_the_picture_passes_through_with_no_companion_and_the_mask_as_it_was()
    {
        using var stage = Stage(out var grey);
        grey.shader = null;

        var first = stage.Frame();
        stage.Frame();

        Assert.Empty(grey.hashCameras);
        Assert.Equal(LayerMask.Everything, stage.Camera.CullingMask);
        Assert.True(RenderScene.Near(new Color32(255, 0, 0, 255), EffectStage.At(first, left.X, left.Y)));
        Assert.Single(stage.Log.OfKind(LogKind.Warning), e => e.Text.Contains("passes through", StringComparison.Ordinal));
        stage.Log.Clear();
    }

    /// <summary>A red quad on the left, a green one on the kept layer on the right, and the grey effect.</summary>
    private static EffectStage Stage(out QvPPGrey grey)
    {
        var stage = new EffectStage();
        stage.Camera.SceneObject.Tag = Camera.MainCameraTag;
        PostQuad(Color.Red, -1f, 0);
        PostQuad(Color.Green, 1f, Kept);
        grey = stage.Camera.SceneObject.Add<QvPPGrey>();
        grey.shader = Shader.Find("Hidden/Corvane/Effects/Grey");
        grey.tempCameraLayers = 1 << Kept;
        return stage;
    }

    private static void PostQuad(Color color, float x, int layer)
    {
        var quad = RenderScene.Add(Engine.Graphics.Meshes.PrimitiveMeshes.Quad(), RenderScene.Unlit(color),
            new Vector3(x, 0f, 2f));
        quad.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        quad.SceneObject.Layer = layer;
    }

    /// <summary>
    /// Channels may differ by 2 for rounding, and red must exceed 20 so that black does not count
    /// as grey: (76, 76, 76) passes, (0, 255, 0) and (0, 0, 0) fail.
    /// </summary>
    private static bool IsGrey(Color32 c) =>
        Math.Abs(c.R - c.G) <= 2 && Math.Abs(c.G - c.B) <= 2 && c.R > 20;
}
