using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Chat;

namespace Corvane.Runtime.Tests.UI;

/// <summary>An emoji drawn from its atlas by the chat text shader, on rendered pixels.</summary>
public sealed class EmojiTextRenderTests
{
    [GraphicsFact]
    public void An_emoji_shows_its_atlas_picture_where_its_placeholder_stands()
    {
        using var scene = new RenderScene();
        EmojiText.BuildEmojiLookUp("header\n1\t[s]\tsmile\t0\t0\t1\t1\t0\t0\n");
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var obj = new SceneObject("Chat");
        var rect = obj.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(16, 8);
        var text = obj.Add<EmojiText>();
        text.FontSize = 24;
        text.workingRowWidth = 48;
        var atlas = new Texture2D(4, 4);
        atlas.SetPixels32(Enumerable.Repeat(new Color32(0, 255, 0, 255), 16).ToArray());
        atlas.Apply();
        var material = new Material(Shader.Find("UI/EmojiText")!);
        material.SetTexture("_EmojiTex", atlas);
        text.Material = material;
        text.Content = "[s]";
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        var size = rect.SizeDelta;
        var centre = scene.Pixel(16 + (int)(size.X / 2), 8 + (int)(size.Y / 2));
        Assert.True(centre.G > 200 && centre.R < 60, $"the emoji shows {centre} in a text of {size}");
    }
}
