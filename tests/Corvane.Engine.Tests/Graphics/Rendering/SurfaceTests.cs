/*
 * Checks how textures and shaders reach the screen: orientation, blending, mip bias, level of
 * detail and the color drawn for a shader that fails to compile. These tests put a quad in front
 * of a RenderScene camera and read pixels near its centre. Two others only pass text to
 * Shader.Load and inspect the resulting object or the ShaderFormatException, so they need no
 * rendering. Load checks the file's directives; faults inside the GLSL come out later, through the
 * log.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Textures, shaders and their faults, seen on rendered pixels.</summary>
public sealed class SurfaceTests
{
    [GraphicsFact]
    public void A_texture_on_a_quad_is_upright_and_not_mirrored()
    {
        using var scene = new RenderScene();
        // Point filtering and no mip chain keep the four texels pure, so the pixels can be
        // compared exactly.
        var texture = new Texture2D(2, 2, mipChain: false) { FilterMode = FilterMode.Point };
        texture.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel32(1, 0, new Color32(0, 255, 0, 255));
        texture.SetPixel32(0, 1, new Color32(0, 0, 255, 255));
        texture.SetPixel32(1, 1, new Color32(255, 255, 255, 255));
        texture.Apply();
        var material = RenderScene.Unlit(Color.White);
        material.MainTexture = texture;
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 1));

        scene.Host.RunFrame();
        const int x = RenderScene.Width / 2, y = RenderScene.Height / 2;

        // Four pixels off the centre in both directions, each read falls into a different quarter
        // of the quad. With four distinct colors, a vertical flip, a mirror image or a swap of the
        // axes each changes at least one of them.
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(x - 4, y - 4));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(x + 4, y - 4));
        Assert.Equal(new Color32(0, 0, 255, 255), scene.Pixel(x - 4, y + 4));
        Assert.Equal(new Color32(255, 255, 255, 255), scene.Pixel(x + 4, y + 4));
    }

    [GraphicsFact]
    public void A_shader_that_does_not_compile_is_logged_once_and_draws_in_the_error_color()
    {
        // Declared before the scene, so it is disposed after it and goes on capturing while the
        // scene shuts down.
        using var log = new LogCapture();
        using var scene = new RenderScene();
        // The directives are well formed, so Load accepts the text; only the undeclared name in
        // the fragment stage is wrong. The keyword is there so that the error can be seen to name
        // the variant that failed.
        var broken = Shader.Load("""
            shader "Test/Broken"
            keywords GLOW
            pass
            glsl
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = undeclared; }
            #endif
            end
            """, "shaders/broken.shader");
        var material = new Material(broken);
        material.EnableKeyword("GLOW");
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 2));

        // Together with FramePixel this makes two frames, so an error logged anew on each draw
        // would appear twice and fail Assert.Single.
        scene.Host.RunFrame();
        var pixel = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(new Color32(255, 0, 255, 255), pixel);
        var error = Assert.Single(log.OfKind(LogKind.Error));
        // The message has to lead to the source: the file name given to Load, the enabled keywords
        // and the stage that failed.
        Assert.Contains("shaders/broken.shader", error.Text);
        Assert.Contains("[GLOW]", error.Text);
        Assert.Contains("fragment:", error.Text);
    }

    [GraphicsFact]
    public void Blend_cull_and_depth_writes_come_from_material_floats_when_the_draw_runs()
    {
        using var scene = new RenderScene();
        var material = RenderScene.Unlit(new Color(1f, 0f, 0f, 0.5f));
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 2));
        // Half a turn shows the camera the quad's back, which back-face culling would remove; a
        // red pixel therefore proves that the _Cull float was used.
        quad.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        material.SetFloat("_Cull", (float)CullMode.Off);
        material.SetFloat("_SrcBlend", (float)BlendFactor.SourceAlpha);
        material.SetFloat("_DstBlend", (float)BlendFactor.OneMinusSourceAlpha);

        var pixel = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        // Half red over the dark blue background, seen from behind.
        Assert.InRange(pixel.R, 126, 129);
        // The red quad adds no blue, so what remains is half of the background's. Red itself is
        // 255 * 0.5 = 127.5, in the middle of its range.
        Assert.InRange(pixel.B, 24, 27);
    }

    /// <summary>
    /// Lines count from 1. An unclosed glsl block is reported at the line that opens it, here 3,
    /// and not at the end of the text.
    /// </summary>
    [Theory]
    [InlineData("pass\n", 1, "before the \"shader\" line")]
    [InlineData("shader \"A\"\npass\nwobble on\n", 3, "\"wobble\" is not a directive")]
    [InlineData("shader \"A\"\npass\nblend one\n", 3, "needs more values")]
    [InlineData("shader \"A\"\npass\nglsl\nvoid main() {}\n", 3, "no \"end\" line")]
    [InlineData("shader \"A\"\nproperty _X texture pink\npass\n", 2, "not a stock texture")]
    public void A_malformed_shader_file_names_its_line(string text, int line, string message)
    {
        var fault = Assert.Throws<ShaderFormatException>(() => Shader.Load(text, "bad.shader"));

        Assert.Equal(line, fault.Line);
        Assert.Contains(message, fault.Message);
        Assert.StartsWith($"bad.shader({line}): ", fault.Message);
    }

    [Fact]
    public void A_shader_file_gives_passes_tags_queue_keywords_and_property_driven_state()
    {
        // The first tags line belongs to the shader and the one after pass to that pass. A name in
        // brackets, as in zwrite [_ZWrite], stands for a property whose value is looked up when
        // the state is resolved.
        var shader = Shader.Load("""
            // A see-through surface.
            shader "Test/Glass"
            lod 300
            tags Queue=Transparent+5 RenderType=Transparent
            keywords TINT RIM
            property _Tint color 0.5 0.5 0.5
            property _ZWrite float 0
            pass "Front"
            tags LightMode=Forward
            zwrite [_ZWrite]
            blend srcalpha oneminussrcalpha
            cull off
            glsl
            void main() {}
            end
            """, "glass.shader");

        var pass = Assert.Single(shader.Passes);
        // Both property sheets are empty, so _ZWrite is not found and depth writing falls back to
        // on. Below, the shader's defaults supply its value 0, which turns it off.
        var state = pass.State.Resolve(null, null, new PropertySheet(), new PropertySheet());
        // Load also registers the shader under its declared name, where Find gets it.
        Assert.Equal(Shader.Find("Test/Glass"), shader);
        Assert.Equal(
            (300, RenderQueue.Transparent + 5, "Transparent"),
            (shader.MaximumLod, shader.RenderQueue, shader.GetTag("RenderType")));
        Assert.Equal(["TINT", "RIM"], shader.Keywords);
        Assert.Equal(("Front", "Forward"), (pass.Name, pass.Tags["LightMode"]));
        Assert.Equal((BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha, CullMode.Off, true),
            (state.SourceBlend, state.DestinationBlend, state.Cull, state.DepthWrite));
        Assert.False(pass.State.Resolve(null, null, new PropertySheet(), shader.Defaults).DepthWrite);
        // A new material starts from the property defaults, and a color given as three numbers
        // equals the three-argument Color.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), new Material(shader).GetColor("_Tint"));
    }

    /// <summary>
    /// A checker of single-texel cells drawn magnified with point sampling: unbiased, each pixel is black or white;
    /// biased far up, the smallest level, their grey average, is sampled. The bias applies from the next draw.
    /// </summary>
    [GraphicsFact]
    public void A_textures_mip_bias_takes_effect_at_the_next_draw()
    {
        using var scene = new RenderScene();
        // The default chain for 8 by 8 texels has the levels 8, 4, 2 and 1, so the bias of 10 set
        // below goes past the last one and ends at the single texel.
        var checker = new Texture2D(8, 8) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
                checker.SetPixel32(x, y, (x + y) % 2 == 0 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
        }

        checker.Apply();
        var material = RenderScene.Unlit(Color.White);
        material.MainTexture = checker;
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 1));

        var sharp = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2).R;
        checker.MipMapBias = 10f;
        var blurred = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2).R;

        Assert.True(sharp is 0 or 255, $"Unbiased pixel {sharp}.");
        // Half the cells are 0 and half 255, which averages 127.5; the range leaves room for
        // rounding on the way down the chain.
        Assert.InRange(blurred, 110, 145);
    }

    [GraphicsFact]
    public void A_shader_above_the_global_maximum_level_of_detail_is_not_drawn()
    {
        using var scene = new RenderScene();
        var material = RenderScene.Unlit(Color.Red);
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 1));
        // The limit is inclusive: a shader whose own value equals it is still drawn, and one step
        // lower hides it and leaves the background.
        Shader.GlobalMaximumLod = material.Shader.MaximumLod;
        var shown = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        Shader.GlobalMaximumLod = material.Shader.MaximumLod - 1;
        var hidden = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(new Color32(255, 0, 0, 255), shown);
        Assert.Equal((Color32)RenderScene.Background, hidden);
    }
}
