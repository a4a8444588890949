/*
 * Follows the UI effects from their front components to the pixels. Fronts such as UIGrayscale and
 * UIBlur write into the key of the UIMaterialEffect on the same object, and the key decides which
 * material the graphic draws with. Equal keys share one counted material in UIEffectMaterials,
 * which is destroyed when its last holder leaves. The first tests check keys, counts and keywords,
 * and the graphics tests at the end draw a frame and compare colors.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Masks;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The shared effect materials: keys, the cache's counting, the keywords they set, and how they draw.</summary>
public sealed class UIEffectMaterialTests
{
    [Fact]
    public void Graphics_with_equal_keys_share_one_material_until_the_last_changes_away()
    {
        using var engine = new TestEngine();
        var canvas = UiParts.Overlay();
        var a = UiParts.Image(canvas, Color.Red, 0, 0, 10, 10).SceneObject.Add<UIGrayscale>();
        var b = UiParts.Image(canvas, Color.Red, 20, 0, 10, 10).SceneObject.Add<UIGrayscale>();
        a.GrayScale = 255;
        b.GrayScale = 255;
        // A new key reaches the graphic's material during a frame, so each change in this test is
        // followed by one before anything is read.
        engine.Frame();

        var shared = a.Get<Graphic>()!.MaterialForRendering;
        Assert.Same(shared, b.Get<Graphic>()!.MaterialForRendering);
        Assert.Equal(2, UIEffectMaterials.HoldersOf(shared));

        // One holder leaves and one stays, so the shared material must live on while this graphic
        // moves to another.
        a.GrayScale = 128;
        engine.Frame();
        Assert.False(shared.IsDestroyed);
        Assert.NotSame(shared, a.Get<Graphic>()!.MaterialForRendering);

        // Grey 0 switches the last holder's effect off, which takes the count to zero and destroys
        // the material.
        b.GrayScale = 0;
        engine.Frame();
        Assert.True(shared.IsDestroyed);
        // A key with nothing on gives no material: the graphic draws with its own again.
        Assert.Same(Graphic.DefaultGraphicMaterial, b.Get<Graphic>()!.MaterialForRendering);
    }

    [Fact]
    public void A_key_within_the_color_tolerance_keeps_its_material()
    {
        using var engine = new TestEngine();
        var canvas = UiParts.Overlay();
        var effect = UiParts.Image(canvas, Color.Red, 0, 0, 10, 10).SceneObject.Add<UIMaterialEffect>();
        var key = new UIEffectMaterialKey { EnableInnerBevel = true, HighlightColor = new Color(1f, 0.5f, 0f) };
        effect.MaterialKey = key;
        engine.Frame();
        var held = effect.HeldMaterial;

        // Off by about 0.000001 in green, which is within the tolerance, so the effect must keep
        // the material it holds instead of taking a new one.
        key.HighlightColor = new Color(1f, 0.500001f, 0f);
        effect.MaterialKey = key;
        // The key is a struct, so this changes the local copy alone. The comparison then shows
        // that a difference of 0.1 is beyond the tolerance.
        key.HighlightColor = new Color(1f, 0.6f, 0f);
        Assert.False(key.Equals(effect.MaterialKey));

        Assert.NotNull(held);
        Assert.Same(held, effect.HeldMaterial);
    }

    /// <summary>
    /// Each row gives a key with the full set of keywords it may switch on and the values to read
    /// back. Grey 255 has a keyword of its own without a value, while 254 blends by 1 - 254 / 255,
    /// about 0.004. An overlay changes keyword once its speed is not zero, and bevel and blur can
    /// be on together.
    /// </summary>
    public static TheoryData<string, UIEffectMaterialKey, string[], (string Property, float Value)[]> Keys()
    {
        var overlay = new Texture2D(2, 2);
        return new()
        {
            { "grey 255", new() { GrayScale = 255 }, ["UIEFFECT_GRAYSCALE"], [] },
            { "grey 254", new() { GrayScale = 254 }, ["UIEFFECT_GRAYSCALE_LERP"], [("_GrayLerp", 1f - 254f / 255f)] },
            { "still overlay", new() { OverlayTexture = overlay, OverlayColorMode = ColorModeEnum.Screen },
                ["UIEFFECT_OVERLAY"], [("_OverlayColorMode", 2f)] },
            { "moving overlay", new() { OverlayTexture = overlay, OverlaySpeed = 0.5f },
                ["UIEFFECT_OVERLAY_ANIMATION"], [("_OverlaySpeed", 0.5f)] },
            { "blur", new() { BlurDistance = 3f }, ["UIEFFECT_BLUR"], [("_BlurDistance", 3f)] },
            { "bevel and blur", new() { EnableInnerBevel = true, BlurDistance = 2f, ShadowColorMode = ColorModeEnum.Additive },
                ["UIEFFECT_INNER_BEVEL", "UIEFFECT_BLUR"], [("_ShadowColorMode", 1f), ("_BlurDistance", 2f)] },
        };
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_makes_a_material_with_exactly_its_keywords_and_values(string name,
        UIEffectMaterialKey key, string[] keywords, (string Property, float Value)[] values)
    {
        using var engine = new TestEngine();
        var material = key.CreateMaterial();

        Assert.NotNull(material);
        Assert.Equal(UIEffectMaterialKey.ShaderName, material.Shader.Name);
        // Both lists are sorted first, so the order of keywords is free, but a missing or an extra
        // one fails the test.
        Assert.True(keywords.Order().SequenceEqual(material.ShaderKeywords.Order()),
            $"{name}: {string.Join(' ', material.ShaderKeywords)}");
        foreach (var (property, value) in values)
            Assert.Equal(value, material.GetFloat(property), 5);
    }

    [Fact]
    public void A_key_with_nothing_on_makes_no_material_and_a_blur_under_one_is_none()
    {
        using var engine = new TestEngine();
        // Adding the blur front also brings the UIMaterialEffect whose key is read below.
        var effect = UiParts.Image(UiParts.Overlay(), Color.Red, 0, 0, 10, 10).SceneObject.Add<UIBlur>();

        Assert.Null(default(UIEffectMaterialKey).CreateMaterial());
        // The expected values are those of a number cut to a whole one and kept in eight bits: 0.9
        // becomes 0, 256 wraps to 0 and -1 wraps to 255.
        effect.Blur = 0.9f;
        Assert.Equal(0f, effect.Get<UIMaterialEffect>()!.MaterialKey.BlurDistance);
        effect.Blur = 256f;
        Assert.Equal(0f, effect.Get<UIMaterialEffect>()!.MaterialKey.BlurDistance);
        effect.Blur = -1f;
        Assert.Equal(255f, effect.Get<UIMaterialEffect>()!.MaterialKey.BlurDistance);
    }

    [Fact]
    public void Destroying_a_grey_front_leaves_its_effect_with_grey_taken_out()
    {
        using var engine = new TestEngine();
        var image = UiParts.Image(UiParts.Overlay(), Color.Red, 0, 0, 10, 10);
        var grey = image.SceneObject.Add<UIGrayscale>();
        grey.GrayScale = 200;
        image.SceneObject.Add<UIBlur>().Blur = 2f;

        // Destroyed at once and not at the end of a frame, so the key can be read on the next
        // line. The front has to reset its own part, grey from 200 to 0, and leave the blur of 2
        // that another front set.
        EngineObject.DestroyImmediate(grey);

        var key = image.Get<UIMaterialEffect>()!.MaterialKey;
        Assert.Equal(0, key.GrayScale);
        Assert.Equal(2f, key.BlurDistance);
    }

    [Fact]
    public void Freeing_a_material_the_cache_does_not_hold_logs_and_changes_nothing()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        // The cache is static, so the count is compared with its value before the call and not
        // with zero.
        var count = UIEffectMaterials.Count;

        // A fresh copy of the default material was never handed out by the cache, so Free finds no
        // key for it.
        UIEffectMaterials.Free(new Engine.Graphics.Materials.Material(Graphic.DefaultGraphicMaterial));

        Assert.Equal(["Can not find the material key."], log.OfKind(LogKind.Error).Select(e => e.Text));
        Assert.Equal(count, UIEffectMaterials.Count);
    }

    [GraphicsFact]
    public void A_greyed_image_inside_a_stencil_mask_is_grey_and_cut_to_the_mask()
    {
        using var scene = new RenderScene();
        var canvas = UiParts.Overlay();
        // The frame covers 10 to 30 on both axes and the picture inside it reaches further, so 20,
        // 20 lies within the mask and 40, 35 lies on the picture but outside the frame. The second
        // red image, outside the mask, shows that the effect stays on the picture.
        var frame = UiParts.Image(canvas, Color.White, 10, 10, 20, 20, "Frame");
        frame.SceneObject.Add<Mask>().ShowMaskGraphic = false;
        var picture = UiParts.Image(frame, Color.Red, 0, 0, 40, 30, "Picture");
        UiParts.Image(canvas, Color.Red, 50, 10, 10, 10, "Beside");

        scene.Host.RunFrame();
        var before = scene.Pixel(20, 20);
        // Added after a first frame, so the grey material has to take over the stencil settings of
        // a picture that is already masked.
        picture.SceneObject.Add<UIGrayscale>().GrayScale = 255;
        scene.Host.RunFrame();
        var inside = scene.Pixel(20, 20);

        Assert.Equal(new Color32(255, 0, 0, 255), before);
        // Equal channels mean grey. Pure red has a luminance of about 0.299 * 255 = 76, which
        // falls between the bounds.
        Assert.True(inside.R == inside.G && inside.G == inside.B && inside.R is > 60 and < 100, $"{inside}");
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(40, 35));
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(55, 15));
    }

    /// <summary>
    /// For half grey, 128 leaves 1 - 128 / 255, about 0.498, of the red: 255 * 0.498 + 76 * 0.502
    /// gives 165, and the other channels get 76 * 0.502, about 38. Blur and bevel leave the middle
    /// of an even red square as it was.
    /// </summary>
    public static TheoryData<string, int, int, int> Drawn() => new()
    {
        { "blur", 255, 0, 0 },
        { "added blue overlay", 255, 0, 255 },
        { "moving green overlay", 0, 255, 0 },
        { "bevel", 255, 0, 0 },
        { "half grey", 165, 38, 38 },
    };

    /// <summary>Every variant of the effect shader compiles and draws: a red square's middle under each effect.</summary>
    [GraphicsTheory]
    [MemberData(nameof(Drawn))]
    public void Each_effect_draws_its_color(string effect, int r, int g, int b)
    {
        using var scene = new RenderScene();
        var image = UiParts.Image(UiParts.Overlay(), Color.Red, 12, 4, 40, 40);
        // A name without an arm of its own falls through to half grey, so a new row in Drawn needs
        // an arm here too.
        var key = effect switch
        {
            "blur" => new UIEffectMaterialKey { BlurDistance = 2f },
            "added blue overlay" => Overlay(new Color32(0, 0, 255, 255), ColorModeEnum.Additive, 0f),
            "moving green overlay" => Overlay(new Color32(0, 255, 0, 255), ColorModeEnum.Blend, 0.5f),
            "bevel" => new UIEffectMaterialKey
            {
                EnableInnerBevel = true,
                HighlightColor = Color.White,
                ShadowColor = Color.Black,
                HighlightOffset = Vector2.One,
            },
            _ => new UIEffectMaterialKey { GrayScale = 128 },
        };
        var front = image.SceneObject.Add<UIMaterialEffect>();
        front.MaterialKey = key;
        front.MarkDirty();
        if (key.OverlayTexture is { } texture)
        {
            // An overlay samples at the coordinates that its mesh effect lays in uv1; the same fields keep the key.
            var overlay = image.SceneObject.Add<UIOverlayTexture>();
            overlay.OverlayTexture = texture;
            overlay.ColorMode = key.OverlayColorMode;
            overlay.Speed = key.OverlaySpeed;
        }

        // The square spans 12 to 52 across and 4 to 44 up, so 32, 24 is its middle, well away from
        // the edges that blur and bevel change.
        var middle = scene.FramePixel(32, 24);

        Assert.True(RenderScene.Near(new Color32((byte)r, (byte)g, (byte)b, 255), middle, 3), $"{effect}: {middle}");
    }

    private static UIEffectMaterialKey Overlay(Color32 color, ColorModeEnum mode, float speed) => new()
    {
        OverlayTexture = Solid(color),
        OverlayColorMode = mode,
        OverlaySpeed = speed,
    };

    /// <summary>
    /// With one color in all four pixels, the result doesn't depend on where the overlay is sampled
    /// or how far it has moved.
    /// </summary>
    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(2, 2);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 2; x++)
                texture.SetPixel32(x, y, color);
        }

        texture.Apply();
        return texture;
    }
}
