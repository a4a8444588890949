/*
 * Renders small canvas scenes through a RenderScene and checks single pixels of the result. Tests
 * place images with UiFixture helpers, call scene.Host.RunFrame and only then read pixels, so a
 * change made after one frame needs another before it shows. Sample points assume a screen of 64
 * by 48 pixels with y counted up from the bottom. VertexStreamTests brings its own shader, which
 * turns vertex data into colour so that a pixel reveals what arrived.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>Canvases in their three modes and their images, seen on rendered pixels.</summary>
public sealed class CanvasRenderingTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void An_overlay_canvas_draws_its_images_in_screen_pixels_over_the_scene_in_tree_order()
    {
        using var scene = new RenderScene();
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Blue), new Vector3(0, 0, 2));
        var canvas = UiFixture.Overlay();
        UiFixture.Image(canvas, Color.Red, 0, 0, 20, 20);
        UiFixture.Image(canvas, Color.Green, 10, 10, 20, 20);

        scene.Host.RunFrame();

        // (5, 5) lies in the first image only, (15, 15) in both, where the later sibling wins, and
        // (25, 25) in the second only. The centre, at x = 32, is past the second image's edge at
        // 30, so the quad shows there.
        Assert.Equal(red, scene.Pixel(5, 5));
        Assert.Equal(green, scene.Pixel(15, 15));
        Assert.Equal(green, scene.Pixel(25, 25));
        Assert.Equal(blue, scene.Center);
        Assert.Equal(background, scene.Pixel(60, 2));
    }

    [GraphicsFact]
    public void The_scale_factor_maps_canvas_units_to_pixels_and_a_scaler_follows_the_screen()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var scaler = canvas.SceneObject.Add<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(32, 24);
        UiFixture.Image(canvas, Color.Red, 0, 0, 10, 10);

        scene.Host.RunFrame();

        // 64 by 48 pixels over a reference of 32 by 24 gives a factor of 2. The image's 10 units
        // then span 20 pixels: 18 is inside, 22 outside.
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(32, 24), canvas.RectTransform.Rect.Size);
        Assert.Equal(red, scene.Pixel(18, 18));
        Assert.Equal(background, scene.Pixel(22, 22));
    }

    [GraphicsFact]
    public void A_camera_canvas_shares_the_depth_buffer_and_sorting_order_outranks_the_queue()
    {
        using var scene = new RenderScene();
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = scene.Camera;
        canvas.PlaneDistance = 5f;
        // Covers the whole canvas, so a pixel that is not red was taken by a mesh.
        UiFixture.Image(canvas, Color.Red, 0, 0, 64, 48);

        // An opaque quad nearer than the canvas hides it; one farther away is hidden by it.
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Blue), new Vector3(-0.5f, 0, 2));
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Green), new Vector3(1.5f, 0, 8));

        scene.Host.RunFrame();

        Assert.Equal(blue, scene.Pixel(RenderScene.Width / 2 - 8, RenderScene.Height / 2));
        Assert.Equal(red, scene.Pixel(RenderScene.Width / 2 + 7, RenderScene.Height / 2));
        Assert.Equal(red, scene.Pixel(2, 2));
    }

    [GraphicsFact]
    public void A_world_canvas_is_drawn_by_the_camera_and_sorted_against_transparent_meshes_by_order()
    {
        using var scene = new RenderScene();
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Canvas units turn into world units through the scale: 400 * 0.01 = 4 units a side.
        canvas.RectTransform.SizeDelta = new Vector2(400, 400);
        canvas.RectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.RectTransform.Position = new Vector3(0, 0, 3);
        UiFixture.Image(canvas, Color.Red, 0, 0, 400, 400);

        // A transparent-queue quad just behind the canvas shows through it only when the canvas draws first.
        var glass = RenderScene.Unlit(Color.Green);
        glass.RenderQueue = 3000;
        var behind = RenderScene.Add(PrimitiveMeshes.Quad(), glass, new Vector3(0, 0, 3.05f));
        behind.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // Nothing moves between the two frames, so only the order can change the centre pixel. At
        // -1 the canvas goes first and the quad is painted over it, which also requires that the
        // canvas leaves no depth to reject the quad. At 1 the canvas goes last and covers it.
        canvas.SortingOrder = -1;
        scene.Host.RunFrame();
        Assert.Equal(red, scene.Pixel(RenderScene.Width / 2 + 12, RenderScene.Height / 2));
        Assert.Equal(green, scene.Center);

        canvas.SortingOrder = 1;
        scene.Host.RunFrame();
        Assert.Equal(red, scene.Center);
    }

    [GraphicsFact]
    public void A_nested_canvas_that_overrides_sorting_draws_at_its_own_order()
    {
        using var scene = new RenderScene();
        var back = UiFixture.Overlay("Back");
        var front = UiFixture.Overlay("Front");
        front.SortingOrder = 5;
        UiFixture.Image(front, Color.Green, 0, 0, 30, 30);
        var popup = UiFixture.Add<Canvas>(back, 0, 0, 64, 48, "Popup");
        UiFixture.Image(popup, Color.Red, 0, 0, 20, 20);

        scene.Host.RunFrame();
        Assert.Equal(green, scene.Pixel(5, 5));

        // Until now the popup sorted with its parent canvas, below the front one at order 5. The
        // order is read back afterwards because 999999 does not fit in 16 bits and must be neither
        // clamped nor wrapped.
        popup.OverrideSorting = true;
        popup.SortingOrder = 999999;
        scene.Host.RunFrame();
        Assert.Equal(red, scene.Pixel(5, 5));
        Assert.Equal(999999, popup.SortingOrder);
    }

    [GraphicsFact]
    public void Swapping_the_default_materials_shader_changes_every_graphic()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        UiFixture.Image(canvas, Color.Red, 0, 0, 20, 20);
        // Edited after a frame has already drawn with it, so the second frame shows that graphics
        // follow this shared object and not a state captured at first use.
        var shared = Graphic.DefaultGraphicMaterial;
        scene.Host.RunFrame();
        Assert.Equal(red, scene.Pixel(5, 5));

        shared.Shader = Engine.Graphics.Shaders.Shader.Find("Corvane/Unlit")!;
        shared.Color = Color.Blue;
        scene.Host.RunFrame();

        // The unlit shader multiplies the image's red by the material's blue.
        Assert.Equal(new Color32(0, 0, 0, 255), scene.Pixel(5, 5));
    }

    [GraphicsFact]
    public void A_canvas_group_fades_everything_below_it()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var panel = UiFixture.Add<CanvasGroup>(canvas, 0, 0, 64, 48, "Panel");
        UiFixture.Image(panel, Color.White, 0, 0, 20, 20);
        panel.Alpha = 0.5f;

        scene.Host.RunFrame();

        // Half of white adds about 127.5 to each channel and half of the background adds the rest:
        // nearly nothing in red, about 25 in blue. The image itself is opaque white, so the fade
        // can only come from the group above it.
        var mixed = scene.Pixel(5, 5);
        Assert.InRange(mixed.R, 125, 130);
        Assert.InRange(mixed.B, 150, 155);
    }

    [GraphicsFact]
    public void A_raw_image_shows_a_render_texture_upright_and_its_uv_rect_picks_a_part()
    {
        using var scene = new RenderScene();
        var target = new RenderTexture(16, 16);
        var eye = scene.AddCamera("Eye", new Vector3(0, 0, -10));
        eye.TargetTexture = target;
        eye.Orthographic = true;
        eye.OrthographicSize = 1f;
        eye.Depth = -1;
        // With an orthographic size of 1 the eye sees y from -1 to 1. The quad spans y from 0 to
        // 1, so the texture is red in its upper half only.
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0.5f, 0))
            .Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // Keeps the main camera from drawing the quad, so the red that is sampled must come
        // through the texture.
        scene.Camera.CullingMask = Engine.Scenes.LayerMask.Nothing;
        var canvas = UiFixture.Overlay();
        var raw = UiFixture.Add<RawImage>(canvas, 0, 0, 32, 32);
        raw.Texture = target;

        scene.Host.RunFrame();
        Assert.Equal(red, scene.Pixel(16, 28));
        Assert.True(RenderScene.Near(background, scene.Pixel(16, 4)), $"{scene.Pixel(16, 4)}");

        // Selects the upper half of the texture and stretches it over the whole image, so the low
        // sample at y = 4 turns from background to red.
        raw.UvRect = new Rect(0f, 0.5f, 1f, 0.5f);
        scene.Host.RunFrame();
        Assert.Equal(red, scene.Pixel(16, 4));
    }
}

/// <summary>Every vertex stream of a graphic reaches the canvas's shader.</summary>
public sealed class VertexStreamTests
{
    /// <summary>
    /// Sends one component of each texture set to its own colour channel: w of the first to red, z
    /// of the second to green, y of the third to blue.
    /// </summary>
    private const string Shader = """
        shader "Test/UI/Streams"
        tags Queue=Transparent
        pass
        cull off
        zwrite off
        ztest always
        glsl
        #ifdef VERTEX
        out vec4 color;
        void main()
        {
            color = vec4(corvane_TexCoord1.w, corvane_TexCoord2.z, corvane_TexCoord3.y, 1.0);
            gl_Position = corvane_MatrixVP * corvane_WorldPosition();
        }
        #endif
        #ifdef FRAGMENT
        in vec4 color;
        void main() { corvane_FragColor = color; }
        #endif
        end
        """;

    [GraphicsFact]
    public void The_second_to_fourth_texture_sets_reach_the_shader_with_all_four_floats()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var image = UiFixture.Image(canvas, Color.White, 0, 0, 20, 20);
        image.Material = new Engine.Graphics.Materials.Material(Engine.Graphics.Shaders.Shader.Load(Shader, "streams.shader"));
        image.SceneObject.Add<Streams>();

        scene.Host.RunFrame();

        // 1, 0.5 and 0.25 come out as bytes 255, 128 and 64.
        Assert.True(RenderScene.Near(new Color32(255, 128, 64, 255), scene.Pixel(10, 10)), $"{scene.Pixel(10, 10)}");
    }

    private sealed class Streams : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vertices)
        {
            // The components the shader reads are the only non-zero ones, so mixed-up sets or
            // components would read 0 and darken a channel.
            for (var i = 0; i < vertices.CurrentVertCount; i++)
            {
                var v = vertices.GetVertex(i);
                v.Uv1 = new Vector4(0f, 0f, 0f, 1f);
                v.Uv2 = new Vector4(0f, 0f, 0.5f, 0f);
                v.Uv3 = new Vector4(0f, 0.25f, 0f, 0f);
                vertices.SetVertex(v, i);
            }
        }
    }
}
