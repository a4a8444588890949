/*
 * Draws a picture of four coloured quarters through the flip effect and reads pixels back to see
 * which quarter landed where. The first test flips before the first frame and looks at two
 * opposite corners. The second follows one corner over several frames to show which changes reach
 * the screen without a forced rebuild.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Flipped graphics as drawn, and when a flip shows.</summary>
public sealed class WarpRenderTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);
    private static readonly Color32 white = new(255, 255, 255, 255);

    /// <summary>A picture of four colours: red bottom left, green bottom right, blue top left, white top right.</summary>
    private static Texture2D Quarters()
    {
        // Point filtering keeps the quarters in pure colours; blending between texels would break
        // the exact comparisons.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel32(0, 0, red);
        texture.SetPixel32(1, 0, green);
        texture.SetPixel32(0, 1, blue);
        texture.SetPixel32(1, 1, white);
        texture.Apply();
        return texture;
    }

    [GraphicsTheory]
    // flags -> the colour drawn at the bottom left and at the top right of the picture
    [InlineData(false, false, 0, 3)]
    [InlineData(true, false, 1, 2)]
    [InlineData(false, true, 2, 1)]
    [InlineData(true, true, 3, 0)]
    public void A_flipped_picture_stays_visible_with_its_quarters_swapped(bool horizontal, bool vertical,
        int bottomLeft, int topRight)
    {
        // The order matches the indices in the test data: 0 red, 1 green, 2 blue, 3 white.
        Color32[] colours = [red, green, blue, white];
        using var scene = new RenderScene();
        var picture = UiParts.Add<RawImage>(UiParts.Overlay(), 12, 4, 40, 40);
        picture.Texture = Quarters();
        var flip = picture.SceneObject.Add<UIFlippable>();
        flip.Horizontal = horizontal;
        flip.Vertical = vertical;

        scene.Host.RunFrame();

        // The picture covers x 12 to 52 and y 4 to 44, so its quarters meet at (32, 24). The two
        // sampled pixels lie well inside the bottom left and top right quarters.
        Assert.Equal(colours[bottomLeft], scene.Pixel(20, 12));
        Assert.Equal(colours[topRight], scene.Pixel(44, 36));
    }

    [GraphicsFact]
    public void A_disabled_flip_still_flips_and_a_flag_set_shows_only_at_the_next_rebuild()
    {
        using var scene = new RenderScene();
        var picture = UiParts.Add<RawImage>(UiParts.Overlay(), 12, 4, 40, 40);
        picture.Texture = Quarters();
        var flip = picture.SceneObject.Add<UIFlippable>();
        flip.Horizontal = true;
        flip.Enabled = false;

        Assert.Equal(green, scene.FramePixel(20, 12));

        flip.Vertical = true;
        Assert.Equal(green, scene.FramePixel(20, 12));

        // Setting the flag did not mark the mesh, so the frame before still showed green. Once
        // marked, both flips apply and the top right white reaches the bottom left.
        picture.SetVerticesDirty();
        Assert.Equal(white, scene.FramePixel(20, 12));
    }
}
