/*
 * Checks UIInnerBevel and UIOverlayTexture at three levels: the material key, the vertex data and
 * the drawn pixels. The first two run under TestEngine, with vertices passed straight to Modify or
 * taken from a graphic by MeshCapture. The pixel tests render with RenderScene and sample through
 * At and AtLocal, which turn a place in the graphic's own rectangle into a screen pixel. Vertex
 * streams are read in groups of six, one group to a quad.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The inner bevel and the overlay texture: what they write into the key and the vertices, and how they draw.</summary>
public sealed class BevelAndOverlayTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);

    [Fact]
    public void The_bevel_writes_its_settings_into_the_key_while_enabled()
    {
        using var engine = new TestEngine();
        var bevel = UiParts.Image(UiParts.Overlay(), Color.Red, 0, 0, 10, 10).SceneObject.Add<UIInnerBevel>();
        bevel.BevelDirectionAndDepth = new Vector2(100f, -50f);
        bevel.ShadowColorMode = ColorModeEnum.Screen;
        var effect = bevel.Get<UIMaterialEffect>()!;

        var key = effect.MaterialKey;
        Assert.True(key.EnableInnerBevel);
        // The key holds the setting divided by 500: 100 becomes 0.2 and -50 becomes -0.1.
        Assert.Equal(new Vector2(0.2f, -0.1f), key.HighlightOffset);
        Assert.Equal(ColorModeEnum.Screen, key.ShadowColorMode);
        // The highlight colour was not set above, so this pins its default.
        Assert.Equal(Color.White, key.HighlightColor);

        bevel.Enabled = false;
        Assert.False(effect.MaterialKey.EnableInnerBevel);
    }

    /// <summary>
    /// Each case gives three corner coordinates, then the expected tangent and uv1. The tangent
    /// holds two unit directions, corner 1 minus corner 0 and corner 1 minus corner 2: for the
    /// square, (0, 1) and (-1, 0). The third case has edges of length 2 and gives the same tangent,
    /// which shows the normalising. Where the first two corners coincide, that direction stays (0,
    /// 0) instead of becoming NaN.
    /// </summary>
    public static TheoryData<string, Vector4[], Vector4, Vector4> Groups() => new()
    {
        { "square", [new(0, 0, 0, 0), new(0, 1, 0, 0), new(1, 1, 0, 0)], new(0, 1, -1, 0), new(1, 1, 0, 0) },
        { "first two corners alike", [new(0.5f, 0.5f, 0, 0), new(0.5f, 0.5f, 0, 0), new(1, 0.5f, 0, 0)],
            new(0, 0, -1, 0), new(1, 1, 0, 0) },
        { "uv1 of its own", [new(0, 0, 0, 0), new(0, 2, 0, 0), new(2, 2, 0, 0)], new(0, 1, -1, 0),
            new(0.25f, 0.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_bevel_stores_each_quads_texture_edge_directions_and_marks_only_an_unmarked_uv1(string name,
        Vector4[] corners, Vector4 tangent, Vector4 uv1)
    {
        using var engine = new TestEngine();
        var bevel = UiParts.Image(UiParts.Overlay(), Color.Red, 0, 0, 10, 10).SceneObject.Add<UIInnerBevel>();
        // A uv1 of zero counts as unmarked and becomes (1, 1, 0, 0); any other value, like this
        // one, has to come through unchanged.
        var own = name == "uv1 of its own" ? new Vector4(0.25f, 0.5f, 0f, 0f) : Vector4.Zero;
        // Nine vertices make one full group of six and three left over, with the three corners
        // repeating through the list.
        var verts = Enumerable.Range(0, 9)
            .Select(i => new UIVertex { Uv0 = corners[i % 3], Uv1 = own })
            .ToList();

        bevel.Modify(verts);

        Assert.All(verts.Take(6), v => Assert.Equal(tangent, v.Tangent));
        Assert.All(verts.Take(6), v => Assert.Equal(uv1, v.Uv1));
        // A trailing group of fewer than six stays as it was.
        Assert.All(verts.Skip(6), v => Assert.Equal(UIVertex.DefaultTangent, v.Tangent));
        Assert.All(verts.Skip(6), v => Assert.Equal(own, v.Uv1));
    }

    [Fact]
    public void The_overlay_lays_coordinates_per_quad_or_over_the_rectangle_and_its_texture_comes_back_on_enabling()
    {
        using var engine = new TestEngine();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 0, 0, 200, 40);
        text.FontSize = 20;
        text.Content = "ab";
        var overlay = text.SceneObject.Add<UIOverlayTexture>();
        overlay.OverlayTexture = Stripes();

        var local = MeshCapture.Of(text);
        // Skipping six vertices looks at the second glyph, whose coordinates start afresh at its
        // own top left. The six are two triangles that share the corners (1, 0) and (0, 1).
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new(1, 0), new(0, 0), new(0, 1)],
            local.Skip(6).Take(6).Select(v => new Vector2(v.Uv1.X, v.Uv1.Y)));

        overlay.TextureMode = UIOverlayTexture.TextureModeEnum.GlobalFullRect;
        var global = MeshCapture.Of(text);
        // Over the full rectangle, 0.3 of 200 is 60 units, ample room for two letters at size 20;
        // per-quad coordinates would reach 1 and fail here.
        Assert.All(global, v => Assert.InRange(v.Uv1.X, 0f, 0.3f));
        Assert.All(global, v => Assert.InRange(v.Uv1.Y, 0f, 1f));
        // The smallest sum of x and y picks the bottom left corner of the text. Its coordinate is
        // its position over the rectangle's size, so an x of 10 would give 0.05.
        var bottomLeft = global.MinBy(v => v.Position.X + v.Position.Y);
        Assert.Equal(bottomLeft.Position.X / 200f, bottomLeft.Uv1.X, 4);
        Assert.Equal(bottomLeft.Position.Y / 40f, bottomLeft.Uv1.Y, 4);

        var effect = overlay.Get<UIMaterialEffect>()!;
        overlay.Enabled = false;
        Assert.Null(effect.MaterialKey.OverlayTexture);
        // Disabling clears the texture from the key but not from the component, so enabling can
        // put the same instance back.
        overlay.Enabled = true;
        Assert.Same(overlay.OverlayTexture, effect.MaterialKey.OverlayTexture);
    }

    [Fact]
    public void A_global_overlay_over_an_area_of_no_size_stays_finite()
    {
        using var engine = new TestEngine();
        // With a width of zero, dividing a position by the width would give NaN or infinity; the
        // expected horizontal coordinate is 0.
        var image = UiParts.Image(UiParts.Overlay(), Color.Red, 0, 0, 0, 10);
        var overlay = image.SceneObject.Add<UIOverlayTexture>();
        overlay.TextureMode = UIOverlayTexture.TextureModeEnum.GlobalTextArea;

        var stream = MeshCapture.Of(image);

        Assert.All(stream, v => Assert.Equal(0f, v.Uv1.X));
        Assert.All(stream, v => Assert.True(float.IsFinite(v.Uv1.Y)));
    }

    /// <summary>
    /// A red square bevelled by a tenth of its texture along its first edge, which on an image quad runs up its left
    /// side: the top edge lit, the bottom one shaded, the sides and the rest plain.
    /// </summary>
    [GraphicsTheory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 90f)]
    public void The_bevel_lights_one_edge_and_shades_the_opposite_one_however_the_graphic_is_turned(float scale,
        float degrees)
    {
        using var scene = new RenderScene();
        // Dividing by the scale keeps the square 36 pixels wide on screen, so a sampled fraction
        // lies equally far from the edge in all cases.
        var side = 36f / scale;
        var image = Centred(UiParts.Overlay(), side, scale, degrees);
        var bevel = image.SceneObject.Add<UIInnerBevel>();
        // A depth of 50 becomes an offset of 0.1, so the bevel covers 3.6 of the 36 pixels.
        // Samples at 0.97 and 0.03 lie about one pixel from the edge, inside it; those at 0.84 and
        // 0.16 lie nearly six pixels in, beyond it.
        bevel.BevelDirectionAndDepth = new Vector2(50f, 0f);
        scene.Host.RunFrame();

        Assert.True(RenderScene.Near(new Color32(255, 255, 255, 255), At(scene, image, 0.5f, 0.97f), 8), "lit");
        Assert.True(RenderScene.Near(new Color32(0, 0, 0, 255), At(scene, image, 0.5f, 0.03f), 8), "shaded");
        Assert.Equal(red, At(scene, image, 0.5f, 0.84f));
        Assert.Equal(red, At(scene, image, 0.5f, 0.16f));
        Assert.Equal(red, At(scene, image, 0.03f, 0.5f));
        Assert.Equal(red, At(scene, image, 0.97f, 0.5f));

        bevel.Enabled = false;
        scene.Host.RunFrame();
        Assert.Equal(red, At(scene, image, 0.5f, 0.97f));
        Assert.Equal(red, At(scene, image, 0.5f, 0.03f));
    }

    [GraphicsFact]
    public void A_local_overlay_covers_every_glyph_a_global_one_the_rectangle_and_a_speed_moves_it()
    {
        using var scene = new RenderScene();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 4, 8, 60, 32);
        text.FontSize = 24;
        text.Content = "\u2588\u2588";
        // PreferredWidth depends on the font size and the content, so both are set first. Fitting
        // the rectangle to the text lets the fractions of its width used below land on glyphs.
        text.RectTransform.SizeDelta = new Vector2(text.PreferredWidth, 32f);
        var overlay = text.SceneObject.Add<UIOverlayTexture>();
        overlay.OverlayTexture = Stripes();
        var quads = Quads(MeshCapture.Of(text));
        Assert.Equal(2, quads.Count);
        scene.Host.RunFrame();

        // Each glyph shows the stripes blue then green; across the rectangle only its left half is blue.
        foreach (var (left, right) in quads)
        {
            // Samples at 0.125 and 0.625 fall in the middle of the first and third of four texels,
            // away from any colour boundary.
            Assert.Equal(blue, AtLocal(scene, text, left + (right - left) * 0.125f));
            Assert.Equal(green, AtLocal(scene, text, left + (right - left) * 0.625f));
        }

        overlay.TextureMode = UIOverlayTexture.TextureModeEnum.GlobalFullRect;
        scene.Host.RunFrame();
        var width = text.RectTransform.Rect.Width;
        // This point tells the modes apart: 0.375 of the rectangle is about 0.75 of the first
        // glyph, which is green when coordinates run per glyph and blue when they span the
        // rectangle.
        Assert.Equal(blue, AtLocal(scene, text, width * 0.375f));
        Assert.Equal(green, AtLocal(scene, text, width * 0.625f));
        Assert.Equal(green, AtLocal(scene, text, width * 0.875f));

        // At a turn a second the stripes pass the same pixel in both colours within a second of frames.
        overlay.Speed = 1f;
        var seen = new HashSet<Color32>();
        for (var i = 0; i < 50; i++)
        {
            scene.Host.RunFrame();
            seen.Add(AtLocal(scene, text, width * 0.375f));
        }

        // A set has no order, so the colours are sorted by green, blue first. Equality also rules
        // out any third colour, such as a blend.
        Assert.Equal([blue, green], seen.Order(Comparer<Color32>.Create((a, b) => a.G - b.G)));

        overlay.Enabled = false;
        scene.Host.RunFrame();
        Assert.Equal(new Color32(255, 255, 255, 255), AtLocal(scene, text, width * 0.375f));
    }

    /// <summary>An image of the given side, its pivot at the middle of the screen, scaled and turned about it.</summary>
    private static Image Centred(Canvas canvas, float side, float scale, float degrees)
    {
        var image = UiParts.Image(canvas, Color.Red, 0, 0, side, side);
        var rect = image.RectTransform;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(RenderScene.Width / 2f, RenderScene.Height / 2f);
        rect.LocalScale = new Vector3(scale);
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return image;
    }

    /// <summary>The pixel at a fraction of the graphic's own rectangle, wherever that lies on the screen.</summary>
    private static Color32 At(RenderScene scene, Graphic graphic, float u, float v)
    {
        // The rectangle is in local units and starts at a negative value when the pivot is
        // central: a side of 36 starts at -18, so u = 0.5 gives 0. LocalToWorld then applies scale
        // and rotation, so "top" means the graphic's own top even when it is turned.
        var r = graphic.RectTransform.Rect;
        var local = new Vector3(r.XMin + r.Width * u, r.YMin + r.Height * v, 0f);
        var screen = Vector3.Transform(local, graphic.Transform.LocalToWorld);
        return scene.Pixel((int)screen.X, (int)screen.Y);
    }

    /// <summary>The pixel at a local x of the text, halfway up its rectangle.</summary>
    private static Color32 AtLocal(RenderScene scene, Graphic graphic, float x)
    {
        var r = graphic.RectTransform.Rect;
        // Undoes the mapping in At: x becomes a fraction of the width, which must not be zero.
        return At(scene, graphic, (x - r.XMin) / r.Width, 0.5f);
    }

    private static List<(float Left, float Right)> Quads(List<UIVertex> stream) =>
        stream.Chunk(6).Select(q => (q.Min(v => v.Position.X), q.Max(v => v.Position.X))).ToList();

    /// <summary>Four texels across: two blue, then two green, drawn texel for texel.</summary>
    private static Texture2D Stripes()
    {
        // Point filtering keeps blue and green from blending between texels, which the exact
        // colour comparisons depend on.
        var texture = new Texture2D(4, 1) { FilterMode = FilterMode.Point };
        for (var x = 0; x < 4; x++)
            texture.SetPixel32(x, 0, x < 2 ? blue : green);
        texture.Apply();
        return texture;
    }
}
