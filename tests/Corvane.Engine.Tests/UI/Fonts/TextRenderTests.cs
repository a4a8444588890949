/*
 * Lays out mixed Chinese and Latin text at two scale factors, draws it with a real device in a
 * headless window and compares the frame with the font's glyph texture. The vertices of the
 * generator become a mesh through MeshOf, the font's texture a material through MaterialOf, and
 * one RunFrame draws them. The checks then go from single glyphs, pixel by pixel, to the lit
 * pixels in and around the text box. The camera shows one world unit as one pixel, on which all
 * these comparisons rest.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Fonts;
using Corvane.Testing;

namespace Corvane.Engine.Tests.UI.Fonts;

/// <summary>
/// Draws laid-out text through the renderer, one unlit quad per glyph, and reads the frame back. Set
/// CORVANE_TEXT_PICTURES to a folder to also get the frame and the glyph texture as pictures to look at.
/// </summary>
public sealed class TextRenderTests
{
    private const int Width = 480;
    private const int Height = 200;

    [GraphicsTheory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Chinese_and_Latin_text_is_drawn_texel_for_pixel_where_it_was_laid_out(float scale)
    {
        using var window = new SdlWindow(new WindowOptions { Headless = true, Width = Width, Height = Height });
        using var device = new GraphicsDevice(window);
        using var host = new EngineHost(new EngineOptions { Window = window, FixedFrameStep = 0.02f });
        using var renderer = new SceneRenderer(host, device);
        byte[] frame = [];
        // Has to be registered before RunFrame: the frame is read back at the end of it, and the
        // checks below use that copy.
        host.AddSystem(FramePhase.EndOfFrame, () => frame = device.ReadBackBuffer());
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.Orthographic = true;
        // Half the height in world units makes one unit one pixel and puts the world's origin in
        // the middle of the frame.
        camera.OrthographicSize = Height / 2f;
        camera.BackgroundColor = Color.Black;

        var font = Font.CreateDynamicFontFromOSFont("Arial", 22);
        var generator = new TextGenerator();
        const string text = "Corvane 文字渲染, crisp text.\n<color=#FFD040>金色的字</color> <b>Bold</b> <i>Italic</i> "
                            + "中文在这里换行，不会越过边框。";
        // The generator multiplies the extents by ScaleFactor, so dividing by it first keeps the
        // box at 440 by 160 pixels for both scales.
        generator.Populate(text, new TextGenerationSettings
        {
            Font = font,
            FontSize = 22,
            GenerationExtents = new Vector2(Width - 40, Height - 40) / scale,
            ScaleFactor = scale,
            TextAnchor = TextAnchor.UpperLeft,
        });
        RenderScene.Add(MeshOf(generator), MaterialOf(font), new Vector3(0, 0, 5));

        host.RunFrame();
        SavePictures(device, font, scale);

        var ink = InkOf(frame);
        var pixels = (int)MathF.Round(22 * scale);
        Assert.InRange(generator.LineCount, 3, 6);
        // The seven letters before the space take quads 0 to 6 and the space gives none, so 文 is
        // quad 7.
        AssertGlyphMatchesItsTexels(font, pixels, generator, frame, "Corvane".Length, '文');
        AssertGlyphMatchesItsTexels(font, pixels, generator, frame, 0, 'C');
        // Nothing may be lit in the margin of 20 pixels. Rows count from the bottom, so the second
        // check looks at the upper half, where text anchored at the upper left begins.
        Assert.Equal(0, ink.Outside(20, 20, Width - 20, Height - 20));
        Assert.True(ink.Inside(20, Height / 2, Width - 20, Height - 20) > 1000);
    }

    /// <summary>Every pixel of the glyph's quad shows the coverage of the texel it maps to.</summary>
    private static void AssertGlyphMatchesItsTexels(Font font, int size, TextGenerator generator, byte[] frame,
        int quad, char character)
    {
        Assert.True(font.GetCharacterInfo(character, out var glyph, size));
        var topLeft = generator.Vertices[quad * 4].Position;
        // Vertices are measured from the middle of the frame; adding half its size gives pixel
        // columns and rows.
        var left = (int)topLeft.X + Width / 2;
        var bottom = (int)topLeft.Y - glyph.GlyphHeight + Height / 2;
        // The product of a texture coordinate and the texture size can miss a whole number
        // slightly, so it is rounded and not cut.
        var texelLeft = (int)MathF.Round(glyph.UvBottomLeft.X * font.Texture.Width);
        var texelBottom = (int)MathF.Round(glyph.UvBottomLeft.Y * font.Texture.Height);
        for (var y = 0; y < glyph.GlyphHeight; y++)
        {
            for (var x = 0; x < glyph.GlyphWidth; x++)
            {
                var coverage = font.Texture.GetPixel32(texelLeft + x, texelBottom + y).A;
                // Four bytes make a pixel, rows from the bottom. Both glyphs checked are white on
                // black, so the first colour byte equals the coverage, give or take 2 for rounding
                // in the blend.
                var shown = frame[((bottom + y) * Width + left + x) * 4];
                Assert.True(Math.Abs(coverage - shown) <= 2,
                    $"'{character}' at ({x}, {y}) shows {shown} where its texel holds {coverage}");
            }
        }
    }

    private static Mesh MeshOf(TextGenerator generator)
    {
        var vertices = generator.Vertices;
        var mesh = new Mesh("Text")
        {
            Vertices = vertices.Select(v => v.Position).ToArray(),
            Colors32 = vertices.Select(v => v.Color).ToArray(),
            Uv = vertices.Select(v => v.Uv).ToArray(),
        };
        // Each quad of four vertices becomes two triangles that share a diagonal; quad 1, for
        // example, gets 4, 5, 6, 6, 7, 4.
        var triangles = new int[vertices.Count / 4 * 6];
        for (var q = 0; q < vertices.Count / 4; q++)
        {
            int[] corners = [0, 1, 2, 2, 3, 0];
            for (var i = 0; i < 6; i++)
                triangles[q * 6 + i] = q * 4 + corners[i];
        }

        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    /// <summary>
    /// Draws with the same texture that AssertGlyphMatchesItsTexels reads its coverage from.
    /// </summary>
    private static Material MaterialOf(Font font)
    {
        var material = new Material(Shader.Find("Corvane/Unlit")!) { MainTexture = font.Texture };
        material.SetFloat("_SrcBlend", 5);
        material.SetFloat("_DstBlend", 10);
        material.SetFloat("_ZWrite", 0);
        material.SetFloat("_Cull", 0);
        material.RenderQueue = RenderQueue.Transparent;
        return material;
    }

    /// <summary>
    /// Does nothing when the variable is unset or empty. The invariant culture keeps the point in
    /// names such as text-1.5.png.
    /// </summary>
    private static void SavePictures(GraphicsDevice device, Font font, float scale)
    {
        if (Environment.GetEnvironmentVariable("CORVANE_TEXT_PICTURES") is not { Length: > 0 } folder)
            return;
        Directory.CreateDirectory(folder);
        var name = scale.ToString(System.Globalization.CultureInfo.InvariantCulture);
        device.SaveScreenshot(Path.Combine(folder, $"text-{name}.png"));
        var atlas = new Texture2D(font.Texture.Width, font.Texture.Height, mipChain: false);
        // Coverage is held in alpha, so it is copied to grey and made opaque to be seen in a
        // picture.
        atlas.SetPixels32(font.Texture.GetPixels32().Select(c => new Color32(c.A, c.A, c.A, 255)).ToArray());
        File.WriteAllBytes(Path.Combine(folder, $"glyphs-{name}.png"), atlas.EncodeToPng());
    }

    private static Ink InkOf(byte[] frame) => new(frame);

    /// <summary>Counts lit pixels of a frame, rows from the bottom.</summary>
    private readonly struct Ink(byte[] frame)
    {
        /// <summary>
        /// Left and bottom are included, right and top are not. Values of 40 and less count as
        /// unlit, which leaves out the faintest edges.
        /// </summary>
        public int Inside(int left, int bottom, int right, int top)
        {
            var count = 0;
            for (var y = bottom; y < top; y++)
            {
                for (var x = left; x < right; x++)
                    count += frame[(y * Width + x) * 4] > 40 ? 1 : 0;
            }

            return count;
        }

        public int Outside(int left, int bottom, int right, int top) =>
            Inside(0, 0, Width, Height) - Inside(left, bottom, right, top);
    }
}
