using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>Canvases and graphics put together the way content does, for the UI tests.</summary>
internal static class UiFixture
{
    public static Canvas Overlay(string name = "Canvas")
    {
        var canvas = new SceneObject(name).Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        return canvas;
    }

    /// <summary>A graphic under <paramref name="parent"/>, its bottom left at (x, y) from the parent's, of the given size.</summary>
    public static T Add<T>(Component parent, float x, float y, float width, float height, string name = "Graphic")
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent.Transform, keepWorldPose: false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return obj.Add<T>();
    }

    public static Image Image(Component parent, Color color, float x, float y, float width, float height,
        string name = "Image")
    {
        var image = Add<Image>(parent, x, y, width, height, name);
        image.Color = color;
        return image;
    }
}
