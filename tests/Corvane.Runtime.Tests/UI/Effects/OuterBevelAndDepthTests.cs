/*
 * Checks the copies that UIOuterBevel and UIDepthEffect put ahead of a graphic's own vertices,
 * where they are drawn first and so lie beneath it. Most tests capture the stream through
 * MeshCapture.Of and tell copies from the graphic by position: five copies for the bevel, four for
 * depth, then the vertices the effect was given. The two graphics tests render a frame and probe
 * single pixels instead. The order in which effects are added matters throughout, as each works on
 * what the ones before it left.
 */
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The outer bevel's rim and the depth effect's extrusion: copies beneath the graphic.</summary>
public sealed class OuterBevelAndDepthTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);

    [Fact]
    public void An_outer_bevel_puts_five_offset_copies_beneath_the_graphic()
    {
        using var engine = new TestEngine();
        // An alpha of 100 can be told from the opaque bevel colours, so the copies show whose
        // alpha they took.
        var image = UiParts.Image(UiParts.Overlay(), new Color(1f, 1f, 1f, 100f / 255f), 0, 0, 10, 10);
        var own = MeshCapture.Of(image);
        // The capture sees only effects added before it, so it is removed here and MeshCapture.Of
        // adds a new one behind the bevel.
        EngineObject.DestroyImmediate(image.Get<MeshCapture>()!);
        var bevel = image.SceneObject.Add<UIOuterBevel>();
        bevel.BevelDirectionAndDepth = new Vector2(4f, 2f);
        bevel.ShadowColor = new Color(0f, 0f, 0f, 1f);

        var stream = MeshCapture.Of(image);

        // Five copies and the graphic, six vertices each: three in the shadow colour (18), two in
        // the highlight (12), then the graphic itself from 30.
        Assert.Equal(36, stream.Count);
        Assert.All(stream.Take(18), v => Assert.Equal(new Color32(0, 0, 0, 100), v.Color));
        Assert.All(stream.Skip(18).Take(12), v => Assert.Equal(new Color32(255, 255, 255, 100), v.Color));
        Assert.Equal(own, stream.Skip(30));
        // With a direction of (4, 2), the first shadow copy lies at three quarters of it, its y
        // turned downwards: (3, -1.5). The last highlight copy, from 24, lies half of x to the
        // left and the full y up: (-2, 2).
        Assert.Equal(own[0].Position + new Vector3(3f, -1.5f, 0f), stream[0].Position);
        Assert.Equal(own[0].Position + new Vector3(-2f, 2f, 0f), stream[24].Position);

        // With this off the shadow keeps its own alpha of 1, or 255, instead of being scaled to
        // 100.
        bevel.UseGraphicAlpha = false;
        Assert.Equal(255, MeshCapture.Of(image)[0].Color.A);
    }

    [Fact]
    public void Copies_lose_their_uv1_only_on_an_object_with_an_effect_material()
    {
        using var engine = new TestEngine();
        var canvas = UiParts.Overlay();
        var plain = UiParts.Image(canvas, Color.White, 0, 0, 10, 10);
        var marked = UiParts.Image(canvas, Color.White, 20, 0, 10, 10);
        marked.SceneObject.Add<UIOverlayTexture>();
        plain.SceneObject.Add<UIOverlayTexture>();
        // The overlay effect still writes uv1 here; only the material effect that came with it
        // goes, so the two images differ in that alone.
        EngineObject.DestroyImmediate(plain.Get<UIMaterialEffect>()!);
        marked.SceneObject.Add<UIOuterBevel>();
        plain.SceneObject.Add<UIOuterBevel>();
        var depth = marked.SceneObject.Add<UIDepthEffect>();
        // Depth stays off at first, so the first marked stream shows the bevel's work alone.
        depth.Enabled = false;

        // Without one every copy keeps the overlay coordinates of the vertex it copies.
        var kept = MeshCapture.Of(plain);
        Assert.All(Enumerable.Range(0, 30), i => Assert.Equal(kept[30 + i % 6].Uv1, kept[i].Uv1));
        // If every uv1 were zero the comparison above would pass as well, so one must not be.
        Assert.Contains(kept, v => v.Uv1 != Vector4.Zero);
        var stream = MeshCapture.Of(marked);
        Assert.All(stream.Take(30), v => Assert.Equal(Vector4.Zero, v.Uv1));
        Assert.Contains(stream.Skip(30), v => v.Uv1 != Vector4.Zero);

        depth.Enabled = true;
        depth.OnlyInitialCharactersGenerateDepth = false;
        stream = MeshCapture.Of(marked);
        // Depth takes in all 36 vertices the bevel left, rim included, and puts four copies of
        // them in front: 144 + 36 = 180. The graphic's own six, which alone keep their uv1, start
        // at 144 + 30.
        Assert.Equal(36 * 5, stream.Count);
        Assert.All(stream.Take(36 * 4), v => Assert.Equal(Vector4.Zero, v.Uv1));
        Assert.Contains(stream.Skip(36 * 4 + 30), v => v.Uv1 != Vector4.Zero);
    }

    [Fact]
    public void Depth_extrudes_each_glyph_in_four_steps_of_its_direction()
    {
        using var engine = new TestEngine();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 0, 0, 200, 40);
        text.FontSize = 20;
        text.Content = "abc";
        var glyphs = MeshCapture.Of(text);
        EngineObject.DestroyImmediate(text.Get<MeshCapture>()!);
        text.SceneObject.Add<UIDepthEffect>();

        var stream = MeshCapture.Of(text);

        Assert.Equal(18, glyphs.Count);
        Assert.Equal(90, stream.Count);
        for (var layer = 0; layer < 4; layer++)
        {
            // The layers run from the nearest, at (-0.25, 0.25), to the farthest, at (-1, 1).
            var step = (layer + 1) * 0.25f;
            for (var i = 0; i < 18; i++)
                Assert.Equal(glyphs[i].Position + new Vector3(-step, step, 0f), stream[layer * 18 + i].Position);
        }

        Assert.Equal(glyphs, stream.Skip(72));
        Assert.All(stream.Take(72), v => Assert.Equal(new Color32(0, 0, 0, 255), v.Color));
    }

    [Fact]
    public void Depth_after_a_shadow_on_a_spaced_text_copies_every_characters_quad_and_keeps_the_shadow_above()
    {
        using var engine = new TestEngine();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 0, 0, 200, 40);
        text.FontSize = 20;
        text.Content = "a b";
        text.SceneObject.Add<Shadow>();
        // This sits between the shadow and the depth effect. The list is empty until the rebuild
        // below fills it, so it may only be read after that.
        var before = text.SceneObject.Add<Before>().Seen;
        text.SceneObject.Add<UIDepthEffect>();

        var stream = MeshCapture.Of(text);

        // Three characters, the space among them, each a quad: 18 glyph vertices after 18 of shadow.
        Assert.Equal(36, before.Count);
        // The 18 glyph vertices are copied four times, the shadow's 18 not at all: 72 + 36 = 108.
        Assert.Equal(18 * 4 + 36, stream.Count);
        Assert.Equal(before, stream.Skip(72));
        Assert.All(stream.Take(72), v => Assert.Equal(new Color32(0, 0, 0, 255), v.Color));
    }

    [Fact]
    public void Depth_on_what_is_no_text_extrudes_it_all_and_a_flat_perspective_box_stays_finite()
    {
        using var engine = new TestEngine();
        // The image has no width, so a perspective taken as a share of its width would divide by
        // zero and leave infinite or NaN positions.
        var image = UiParts.Image(UiParts.Overlay(), Color.White, 0, 0, 0, 10);
        var depth = image.SceneObject.Add<UIDepthEffect>();
        depth.DepthPerspectiveStrength = new Vector2(3f, 3f);

        var stream = MeshCapture.Of(image);

        Assert.Equal(30, stream.Count);
        Assert.All(stream, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y)));
    }

    /// <summary>
    /// A red square with both bevels: its own top edge lit white by the inner bevel, while the outer bevel's green
    /// rim above it, which shares the square's texture coordinates, shows no bevel.
    /// </summary>
    [GraphicsFact]
    public void An_inner_bevel_under_an_outer_one_bevels_the_graphic_and_not_its_rim()
    {
        using var scene = new RenderScene();
        // The square covers x 22 to 42 and y 14 to 34. The probes below take its top row, its
        // bottom row, its middle, and a point three pixels above it in the rim.
        var image = UiParts.Image(UiParts.Overlay(), Color.Red, 22, 14, 20, 20);
        image.SceneObject.Add<UIInnerBevel>().BevelDirectionAndDepth = new Vector2(50f, 0f);
        var rim = image.SceneObject.Add<UIOuterBevel>();
        rim.BevelDirectionAndDepth = new Vector2(4f, 4f);
        rim.HighlightColor = Color.Green;
        rim.ShadowColor = Color.Blue;

        scene.Host.RunFrame();

        Assert.True(RenderScene.Near(new Color32(255, 255, 255, 255), scene.Pixel(32, 33), 8), $"{scene.Pixel(32, 33)}");
        Assert.True(RenderScene.Near(new Color32(0, 0, 0, 255), scene.Pixel(32, 14), 8), $"{scene.Pixel(32, 14)}");
        Assert.Equal(red, scene.Pixel(32, 24));
        Assert.Equal(green, scene.Pixel(32, 37));
    }

    /// <summary>A glyph with a red shadow to its right and blue depth upwards: only the glyph is extruded.</summary>
    [GraphicsFact]
    public void Depth_after_a_shadow_extrudes_only_the_glyphs()
    {
        using var scene = new RenderScene();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 10, 4, 30, 30);
        text.FontSize = 16;
        // A full block is solid, so the middle of its quad is sure to be inked.
        text.Content = "\u2588";
        var shadow = text.SceneObject.Add<Shadow>();
        shadow.EffectColor = Color.Red;
        shadow.EffectDistance = new Vector2(8f, 0f);
        var depth = text.SceneObject.Add<UIDepthEffect>();
        depth.EffectColor = Color.Blue;
        depth.DirectionAndDepth = new Vector2(0f, 8f);
        // Captured before the frame only to learn where the glyph lands: its six vertices come
        // last, after the depth copies and the shadow.
        var stream = MeshCapture.Of(text);
        var glyph = stream.Skip(stream.Count - 6).Select(v => Vector3.Transform(v.Position, text.Transform.LocalToWorld))
            .ToList();
        var (left, right) = ((int)glyph.Min(p => p.X), (int)glyph.Max(p => p.X));
        var (bottom, top) = ((int)glyph.Min(p => p.Y), (int)glyph.Max(p => p.Y));

        scene.Host.RunFrame();

        Assert.Equal(new Color32(255, 255, 255, 255), scene.Pixel((left + right) / 2, (bottom + top) / 2));
        // Four pixels out is halfway along both the 8 units of depth and the 8 of shadow.
        Assert.Equal(blue, scene.Pixel((left + right) / 2, top + 4));
        Assert.Equal(red, scene.Pixel(right + 4, (bottom + top) / 2));
        // An extruded shadow would reach this corner, above the shadow and right of the glyph, and
        // turn it blue.
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(right + 4, top + 4));
    }

    /// <summary>Keeps the stream as the effects before it left it, for a test that adds it in their midst.</summary>
    private sealed class Before : BaseMeshEffect
    {
        public List<UIVertex> Seen { get; } = [];

        /// <summary>
        /// Only reads the stream, so the effects after it get the mesh unchanged.
        /// </summary>
        public override void ModifyMesh(VertexHelper vertices) => vertices.GetUIVertexStream(Seen);
    }
}
