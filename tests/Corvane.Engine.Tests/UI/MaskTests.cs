/*
 * Checks both kinds of mask by drawing small scenes and reading single pixels back. A test lays
 * overlapping rectangles on an overlay canvas, runs a frame through the scene's host and probes
 * points inside the overlap and outside it, so the colour found tells which shape was let through.
 * Clippable records what a rectangular mask tells its clients, and Dim alters a material so that
 * masking can be seen together with another material effect.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Masks;

namespace Corvane.Engine.Tests.UI;

/// <summary>Rectangular and stencil masks, seen on rendered pixels and on what clippables are told.</summary>
public sealed class MaskTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 white = new(255, 255, 255, 255);
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void A_rectangular_mask_clips_what_lies_below_it_and_culls_what_lies_wholly_outside()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var mask = UiFixture.Add<RectMask2D>(canvas, 10, 10, 20, 20, "Viewport");
        var inside = UiFixture.Image(mask, Color.Red, 5, 5, 40, 10);
        var outside = UiFixture.Image(mask, Color.Green, 30, 0, 10, 10);
        var culls = new List<bool>();
        // Collects the reported changes of culling in order, so the list shows the image being
        // culled and later coming back.
        outside.CullStateChanged = culls.Add;
        var model = new Clippable(mask.RectTransform);
        mask.AddClippable(model);

        scene.Host.RunFrame();

        // The mask covers 10 to 30 on both axes. The red image spans x 15 to 55, so 35 lies on it
        // but is cut off; the green one starts at x 40, wholly outside.
        Assert.Equal(red, scene.Pixel(20, 20));
        Assert.Equal(background, scene.Pixel(35, 20));
        Assert.Equal(background, scene.Pixel(45, 12));
        Assert.True(outside.Culled);
        Assert.False(inside.Culled);
        Assert.Equal([true], culls);
        // In the root canvas's own space, whose origin is the middle of the 64 by 48 screen.
        Assert.Equal((new Rect(-22, -14, 20, 20), true), model.Clip);

        // Moves the green image onto the mask's lower left corner, where it covers 10 to 20 and
        // must be drawn again.
        outside.RectTransform.AnchoredPosition = new Vector2(0, 0);
        scene.Host.RunFrame();
        Assert.Equal(green, scene.Pixel(12, 12));
        Assert.Equal([true, false], culls);
    }

    [GraphicsFact]
    public void Nested_rectangular_masks_clip_to_where_both_overlap()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var outer = UiFixture.Add<RectMask2D>(canvas, 0, 0, 30, 30, "Outer");
        var inner = UiFixture.Add<RectMask2D>(outer, 20, 20, 30, 30, "Inner");
        UiFixture.Image(inner, Color.Red, -40, -40, 100, 100);

        scene.Host.RunFrame();

        // The outer mask covers 0 to 30 and the inner 20 to 50, which leaves 20 to 30. The point
        // at x 35 is inside only the inner mask and the one at 15 only the outer, while the image
        // covers all three points.
        Assert.Equal(red, scene.Pixel(25, 25));
        Assert.Equal(background, scene.Pixel(35, 25));
        Assert.Equal(background, scene.Pixel(15, 15));
        Assert.Equal(new Rect(20 - 32, 20 - 24, 10, 10), inner.CanvasRect);
    }

    [GraphicsFact]
    public void A_stencil_mask_shows_its_children_only_inside_its_graphic_and_lets_later_siblings_be()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var frame = UiFixture.Image(canvas, Color.White, 10, 10, 20, 20, "Frame");
        frame.SceneObject.Add<Mask>();
        UiFixture.Image(frame, Color.Red, 10, 10, 40, 40, "Picture");
        UiFixture.Image(canvas, Color.Green, 40, 0, 20, 40, "After");

        scene.Host.RunFrame();

        // Frame covers 10 to 30 and Picture 20 to 60. The point (45, 35) lies on Picture's cut-off
        // part as well as on After, so green there shows that the mask does not reach later
        // siblings.
        Assert.Equal(red, scene.Pixel(25, 25));
        Assert.Equal(white, scene.Pixel(12, 12));
        Assert.Equal(background, scene.Pixel(35, 25));
        Assert.Equal(green, scene.Pixel(45, 35));
    }

    [GraphicsFact]
    public void A_hidden_mask_graphic_still_masks_and_nested_masks_show_only_their_overlap()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var outer = UiFixture.Image(canvas, Color.White, 0, 0, 30, 30, "Outer");
        outer.SceneObject.Add<Mask>().ShowMaskGraphic = false;
        var inner = UiFixture.Image(outer, Color.White, 20, 20, 30, 30, "Inner");
        inner.SceneObject.Add<Mask>().ShowMaskGraphic = false;
        UiFixture.Image(inner, Color.Red, -20, -20, 60, 60, "Picture");

        scene.Host.RunFrame();

        Assert.Equal(red, scene.Pixel(25, 25));
        Assert.Equal(background, scene.Pixel(10, 10));
        Assert.Equal(background, scene.Pixel(35, 35));
        // The inner graphic's own depth is 1, for the one mask above it; its own mask makes the
        // second level.
        Assert.Equal(2, ((Graphic)inner).StencilDepth + 1);
    }

    [Fact]
    public void The_stencil_step_keeps_the_keywords_of_any_material_and_equal_settings_share_one_copy()
    {
        using var engine = new TestEngine();
        var grey = new Material(Graphic.DefaultGraphicMaterial) { Name = "Grey" };
        grey.EnableKeyword("UI_GREY");

        var first = StencilMaterials.Get(grey, 1, StencilOperation.Keep, CompareFunction.Equal, 15, 1, 0);
        var again = StencilMaterials.Get(grey, 1, StencilOperation.Keep, CompareFunction.Equal, 15, 1, 0);
        // Differs from the first call only in the two values of 3, which is enough to need its own
        // copy.
        var other = StencilMaterials.Get(grey, 3, StencilOperation.Keep, CompareFunction.Equal, 15, 3, 0);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.True(first.IsKeywordEnabled("UI_GREY"));
        Assert.Equal((float)CompareFunction.Equal, first.GetFloat("_StencilComp"));
        Assert.Equal(1f, first.GetFloat("_Stencil"));
    }

    [GraphicsFact]
    public void A_greyed_image_inside_a_stencil_mask_is_both_grey_and_masked()
    {
        using var scene = new RenderScene();
        var canvas = UiFixture.Overlay();
        var frame = UiFixture.Image(canvas, Color.White, 0, 0, 20, 20, "Frame");
        frame.SceneObject.Add<Mask>().ShowMaskGraphic = false;
        var picture = UiFixture.Image(frame, Color.Red, 0, 0, 40, 40, "Picture");
        picture.SceneObject.Add<Dim>();

        scene.Host.RunFrame();

        // Half of 255 is 127.5, so the comparison allows for rounding. The second point is on the
        // picture, which reaches 40, but past the frame's edge at 20.
        Assert.True(RenderScene.Near(new Color32(128, 0, 0, 255), scene.Pixel(10, 10)), $"{scene.Pixel(10, 10)}");
        Assert.Equal(background, scene.Pixel(30, 30));
    }

    /// <summary>Halves the colour through the material, as a greying effect does.</summary>
    private sealed class Dim : Component, IMaterialModifier
    {
        private Material? copy;

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            copy ??= new Material(baseMaterial);
            // Repeated on each call so that the base's current properties reach the cached copy.
            // The colour has to be set afterwards, or the base's colour would overwrite the halved
            // one.
            copy.CopyPropertiesFrom(baseMaterial);
            copy.Color = new Color(0.5f, 0.5f, 0.5f);
            return copy;
        }
    }

    private sealed class Clippable(RectTransform rect) : IClippable
    {
        public (Rect, bool) Clip { get; private set; }

        public RectTransform RectTransform => rect;

        public void RecalculateClipping()
        {
        }

        public void SetClipRect(Rect clipRect, bool validRect) => Clip = (clipRect, validRect);

        public void Cull(Rect clipRect, bool validRect)
        {
        }
    }
}
