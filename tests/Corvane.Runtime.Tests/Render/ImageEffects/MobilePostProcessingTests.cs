/*
 * Drives MobilePostProcessing frame by frame with two kinds of material. The probe shader replaces
 * each pass by a flat colour or a plain copy, so one centre pixel reveals which passes ran; the
 * real MobilePost shader is used where the colours themselves matter. Settings are changed between
 * frames and take effect in the next one, when the effect also converts SourceLut into the 2D or
 * 3D table that LutDimension asks for. Patterns are added before the effect, because the pattern
 * has to be its input.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.ImageEffects;

namespace Corvane.Runtime.Tests.Render.ImageEffects;

/// <summary>The one-pass post-processing: its blur chain, its lookup tables and the final draw, on rendered pixels.</summary>
public sealed class MobilePostProcessingTests
{
    private const int X = EffectStage.Width / 2;
    private const int Y = EffectStage.Height / 2;

    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    /// <summary>
    /// Through a probe shader whose pass 0 draws red, 1 copies, 2 draws green, 3 shows "_BlurTex" and 4 draws blue,
    /// the final picture tells which pass began the chain, or that "_BlurTex" is the source itself.
    /// </summary>
    [GraphicsTheory]
    [InlineData(1, true, true, 1f, "red")]
    [InlineData(1, false, true, 1f, "red")]
    [InlineData(2, true, false, 1f, "green")]
    [InlineData(2, false, true, 1f, "source")]
    [InlineData(3, true, true, 1f, "green")]
    [InlineData(4, true, false, 1f, "green")]
    [InlineData(5, true, false, 1f, "green")]
    [InlineData(5, false, true, 1f, "source")]
    [InlineData(3, false, true, 0f, "source")]
    [InlineData(3, false, false, 1f, "source")]
    [InlineData(0, true, false, 1f, "source")]
    [InlineData(6, true, false, 1f, "source")]
    public void The_chain_starts_with_the_pass_its_length_and_bloom_choose(int passes, bool bloom, bool blur,
        float amount, string expected)
    {
        // Worked rows: with 2 passes and bloom, pass 2 fills the chain green and the final pass 3
        // shows it; with 2 passes and blur alone the background comes through. Bloom wins when
        // both are on, and a blur amount of 0 or a pass count outside 1 to 5 leaves the source in
        // "_BlurTex".
        using var stage = new EffectStage();
        var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
        post.material = new Material(Probe());
        (post.NumberOfPasses, post.Bloom, post.Blur, post.BlurAmount) = (passes, bloom, blur, amount);

        var first = stage.Frame();
        var second = stage.Frame();

        var color = expected switch { "red" => red, "green" => green, _ => background };
        Assert.True(RenderScene.Near(color, EffectStage.At(second, X, Y)), $"{EffectStage.At(second, X, Y)}");
        // The first frame has to match already: the chain may not depend on textures left from an
        // earlier frame.
        Assert.Equal(EffectStage.At(first, X, Y), EffectStage.At(second, X, Y));
        // The keywords follow the switches alone: BLOOM is on even with 0 or 6 passes, BLUR even
        // at amount 0, and bloom shuts BLUR out.
        Assert.Equal(bloom, post.material.IsKeywordEnabled("BLOOM"));
        Assert.Equal(blur && !bloom, post.material.IsKeywordEnabled("BLUR"));
        var warnings = stage.Log.OfKind(LogKind.Warning).Count(e => e.Text.Contains("NumberOfPasses", StringComparison.Ordinal));
        // Two frames have run, so a count of 1 for 0 or 6 passes also proves that the warning is
        // not repeated.
        Assert.Equal(passes is < 1 or > 5 ? 1 : 0, warnings);
    }

    [GraphicsFact]
    public void The_final_draw_takes_pass_3_with_the_2D_table_and_pass_4_with_the_3D_one()
    {
        using var stage = new EffectStage();
        var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
        post.material = new Material(Probe());

        var flat = stage.Frame();
        // Changing the dimension picks the other final pass even with no strip set: pass 4 paints
        // blue, while pass 3 shows the background held in "_BlurTex".
        post.LutDimension = 3;
        var volume = stage.Frame();
        post.LutDimension = 2;
        var again = stage.Frame();

        Assert.True(RenderScene.Near(background, EffectStage.At(flat, X, Y)), $"{EffectStage.At(flat, X, Y)}");
        Assert.True(RenderScene.Near(blue, EffectStage.At(volume, X, Y)), $"{EffectStage.At(volume, X, Y)}");
        Assert.True(RenderScene.Near(background, EffectStage.At(again, X, Y)), $"{EffectStage.At(again, X, Y)}");
    }

    [GraphicsFact]
    public void An_identity_strip_leaves_the_picture_through_either_table_and_a_new_dimension_rebuilds_next_frame()
    {
        using var stage = new EffectStage();
        // Red and green ramp once across a 64 x 48 frame and blue repeats in 17 steps, so the
        // lookup meets many different colours; pixel (10, 4) has blue 22 / 17, whose fraction 5 /
        // 17 is stored as 75.
        stage.Pattern("color = vec4(p.x / 63.0, p.y / 47.0, fract((p.x + p.y * 3.0) / 17.0), 1.0);");
        var plain = stage.Frame();
        var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
        post.material = new Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);
        var untouched = stage.Frame();
        // Levels 0 to 15 times 17 give 0 to 255 evenly, so this strip maps each colour to itself.
        post.SourceLut = Strip((r, g, b) => new Color32((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), 255));
        (post.LUT, post.LutAmount) = (true, 1f);

        var through2D = stage.Frame();
        var table = post.Converted2D;
        stage.Frame();
        Assert.Same(table, post.Converted2D);
        Assert.Null(post.Converted3D);

        post.LutDimension = 3;
        var through3D = stage.Frame();

        Assert.Equal(0, EffectStage.Largest(plain, untouched));
        Assert.InRange(EffectStage.Largest(plain, through2D), 0, 2);
        Assert.NotNull(post.Converted3D);
        Assert.InRange(EffectStage.Largest(plain, through3D), 0, 2);
        Assert.Same(table, post.Converted2D);
    }

    [GraphicsFact]
    public void The_tables_hold_the_strip_with_green_counted_from_the_top_and_blue_mixed_across_tile_columns()
    {
        using var stage = new EffectStage();
        var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
        post.material = new Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);

        // Strip pixel (x, y from the bottom) is (x, 17 y): red tells the column, green the row.
        var strip = new Texture2D(256, 16, TextureFormat.Rgba32, mipChain: false);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 256; x++)
                strip.SetPixel32(x, y, new Color32((byte)x, (byte)(y * 17), 0, 255));
        }

        post.SourceLut = strip;
        stage.Frame();
        // The 256 x 256 picture is 16 x 16 tiles of 16 x 16 pixels, and the tile number i + 16 j
        // counts blue in sixteenths of a slice: tile 5 + 32 = 37 is slice 2 and 5 / 16.
        var flat = post.Converted2D!;
        post.LutDimension = 3;
        stage.Frame();
        var volume = post.Converted3D!;

        // Tile (i 5, j 2), red 3, green 4: columns 32 + 3 and 48 + 3 of row 15 - 4, mixed by 5 / 16.
        Assert.Equal(new Color32(40, 187, 0, 255), flat.GetPixel32(5 * 16 + 3, 2 * 16 + 4));
        // The last tile row mixes the last slice with itself.
        Assert.Equal(new Color32(241, 255, 0, 255), flat.GetPixel32(7 * 16 + 1, 15 * 16));
        Assert.Equal((256, 256, false), (flat.Width, flat.Height, flat.MipChain));
        Assert.Equal(TextureWrapMode.Clamp, flat.WrapMode);
        // Voxel (r 3, g 4, b 2) is strip pixel (2 * 16 + 3, 15 - 4).
        Assert.Equal(new Color32(35, 187, 0, 255), (Color32)volume.GetPixel(3, 4, 2));
        Assert.Equal((16, 16, 16), (volume.Width, volume.Height, volume.Depth));

        // A different strip makes the built table stale: the next frame destroys it and makes
        // another, so a reference from Converted2D must not be held over a change of SourceLut.
        post.SourceLut = Strip((r, g, b) => new Color32(0, 0, 0, 255));
        post.LutDimension = 2;
        stage.Frame();
        Assert.True(flat.IsDestroyed);
        Assert.NotSame(flat, post.Converted2D);
    }

    [GraphicsFact]
    public void A_strip_of_the_wrong_size_is_reported_once_and_the_lookup_stays_off_until_a_good_one()
    {
        using var stage = new EffectStage();
        var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
        post.material = new Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);
        (post.LUT, post.LutAmount) = (true, 1f);
        post.SourceLut = new Texture2D(32, 32, TextureFormat.Rgba32, mipChain: false) { Name = "small" };

        stage.Frame();
        // A change of dimension calls for another table from the strip, yet the same bad strip
        // must not be reported a second time.
        post.LutDimension = 3;
        stage.Frame();
        stage.Frame();

        var error = Assert.Single(stage.Log.OfKind(LogKind.Error));
        Assert.Contains("\"small\" is 32 x 32", error.Text, StringComparison.Ordinal);
        Assert.False(post.material.IsKeywordEnabled("LUT"));
        // EffectStage.Dispose throws for logged errors, so the expected one has to be cleared.
        stage.Log.Clear();

        post.SourceLut = Strip((r, g, b) => new Color32((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), 255));
        stage.Frame();
        Assert.True(post.material.IsKeywordEnabled("LUT"));
    }

    [GraphicsFact]
    public void A_bright_spot_bleeds_with_bloom_and_the_filters_grey_and_the_vignette_darkens_the_corners()
    {
        using var stage = new EffectStage();
        // The pattern's whole-number positions make the spot columns 29 to 35 and rows 21 to 27.
        // Its surroundings peak at 0.3, under the bloom threshold of 0.7, so only the spot can
        // bleed.
        stage.Pattern("color = abs(p.x - 32.0) < 4.0 && abs(p.y - 24.0) < 4.0 ? vec4(1.0) : vec4(0.1, 0.2, 0.3, 1.0);");
        var plain = stage.Frame();
        var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
        post.material = new Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);

        (post.Bloom, post.BloomThreshold, post.softKnee, post.BloomAmount) = (true, 0.7f, 0f, 3f);
        var bloomed = stage.Frame();
        // Each effect goes off before the next goes on, so that a frame shows one effect alone.
        post.Bloom = false;
        (post.ImageFiltering, post.Saturation) = (true, -1f);
        var grey = stage.Frame();
        post.ImageFiltering = false;
        post.Vignette = true;
        var vignetted = stage.Frame();

        // Column 38 lies three pixels past the spot's right edge at 35, while (5, 5) is too far
        // away to be reached.
        var beside = EffectStage.At(bloomed, 38, 24);
        Assert.True(beside.R > EffectStage.At(plain, 38, 24).R + 10, $"{EffectStage.At(plain, 38, 24)} -> {beside}");
        Assert.True(RenderScene.Near(EffectStage.At(plain, 5, 5), EffectStage.At(bloomed, 5, 5), 3),
            $"{EffectStage.At(plain, 5, 5)} -> {EffectStage.At(bloomed, 5, 5)}");
        var g = EffectStage.At(grey, 5, 5);
        Assert.True(Math.Abs(g.R - g.B) <= 2 && Math.Abs(g.R - g.G) <= 2, $"{g}");
        // The plain corner has blue 0.3 * 255, about 77, so under 20 means a strong darkening; six
        // columns right of the centre, still off the white spot, at most 12 may be lost.
        Assert.True(EffectStage.At(vignetted, 0, 0).B < 20, $"{EffectStage.At(vignetted, 0, 0)}");
        Assert.True(RenderScene.Near(EffectStage.At(plain, X + 6, Y), EffectStage.At(vignetted, X + 6, Y), 12),
            $"{EffectStage.At(plain, X + 6, Y)} -> {EffectStage.At(vignetted, X + 6, Y)}");
    }

    [GraphicsFact]
    public void Without_a_material_the_picture_passes_through_with_one_warning()
    {
        using var stage = new EffectStage();
        stage.Checker(4);
        var plain = stage.Frame();
        stage.Camera.SceneObject.Add<MobilePostProcessing>().Bloom = true;

        var first = stage.Frame();
        var second = stage.Frame();

        Assert.Equal(0, EffectStage.Largest(plain, first));
        Assert.Equal(0, EffectStage.Largest(plain, second));
        Assert.Single(stage.Log.OfKind(LogKind.Warning), e => e.Text.Contains("passes through", StringComparison.Ordinal));
    }

    /// <summary>A lookup strip whose slice b, column r and green level g (counted from the top) hold that colour.</summary>
    private static Texture2D Strip(Func<int, int, int, Color32> color)
    {
        var strip = new Texture2D(256, 16, TextureFormat.Rgba32, mipChain: false) { Name = "strip" };
        for (var b = 0; b < 16; b++)
        {
            for (var g = 0; g < 16; g++)
            {
                // Slices of blue lie side by side and green runs downwards, so (r 3, g 4, b 2)
                // goes to column 35, row 11.
                for (var r = 0; r < 16; r++)
                    strip.SetPixel32(b * 16 + r, 15 - g, color(r, g, b));
            }
        }

        strip.Apply();
        return strip;
    }

    /// <summary>
    /// Pass order is the contract here, since the effect picks passes by index; moving one changes
    /// what the expected colours mean. The common block supplies a vertex stage that leaves
    /// positions as they are, and each pass adds only a fragment body.
    /// </summary>
    private static Shader Probe()
    {
        static string Pass(string body) => $$"""
            pass
            cull off
            zwrite off
            ztest always
            glsl
            #ifdef FRAGMENT
            void main() { {{body}} }
            #endif
            end
            """;
        return Shader.Load($$"""
            shader "Test/MobileProbe"
            keywords BLOOM BLUR CHROMA LUT FILTER
            common
            #ifdef VERTEX
            out vec2 uv;
            void main() { uv = corvane_Uv0; gl_Position = vec4(corvane_Position.xy, 0.0, 1.0); }
            #endif
            #ifdef FRAGMENT
            in vec2 uv;
            uniform sampler2D _MainTex;
            uniform sampler2D _BlurTex;
            #endif
            end
            {{Pass("corvane_FragColor = vec4(1.0, 0.0, 0.0, 1.0);")}}
            {{Pass("corvane_FragColor = texture(_MainTex, uv);")}}
            {{Pass("corvane_FragColor = vec4(0.0, 1.0, 0.0, 1.0);")}}
            {{Pass("corvane_FragColor = texture(_BlurTex, uv);")}}
            {{Pass("corvane_FragColor = vec4(0.0, 0.0, 1.0, 1.0);")}}
            """, "probe.shader");
    }
}
