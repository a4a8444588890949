using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>A mirrored half-picture as drawn under a layout group.</summary>
public sealed class ImageMirrorRenderTests
{
    [GraphicsFact]
    public void A_half_picture_under_a_row_is_drawn_whole_at_twice_its_width_its_right_half_mirrored()
    {
        using var scene = new RenderScene();
        Color32 red = new(255, 0, 0, 255), green = new(0, 255, 0, 255);

        // 100 by 50 pixels, red on the left and green on the right, at four pixels a unit: 25 by 12.5 units.
        var texture = new Texture2D(100, 50) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 50; y++)
        {
            for (var x = 0; x < 100; x++)
                texture.SetPixel32(x, y, x < 50 ? red : green);
        }

        texture.Apply();
        var row = UiParts.Add<HorizontalLayoutGroup>(UiParts.Overlay(), 4, 10, 56, 20, "Row");
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var image = UiParts.Add<Image>(row, 0, 0, 1, 1);
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f), 400f);
        image.SceneObject.Add<UIImageMirror>();

        scene.Host.RunFrame();

        // The row's top left is (4, 30); the picture spans x 4 to 54 and y 17.5 to 30.
        Assert.Equal(new Vector2(50f, 12.5f), image.RectTransform.Rect.Size);
        Assert.Equal([red, green, green, red], new[] { 8, 24, 34, 50 }.Select(x => scene.Pixel(x, 24)));
        Assert.Equal((Color32)RenderScene.Background, scene.Pixel(57, 24));
    }
}
