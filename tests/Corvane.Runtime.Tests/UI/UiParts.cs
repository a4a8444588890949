using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Canvases and graphics put together the way panel content does, for the widget tests.</summary>
internal static class UiParts
{
    /// <summary>An overlay canvas with a ray caster, and an event system to send it the pointer.</summary>
    public static Canvas Overlay(bool events = false)
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        if (events)
        {
            canvas.SceneObject.Add<GraphicRaycaster>();
            new SceneObject("EventSystem").Add<EventSystem>();
        }

        return canvas;
    }

    /// <summary>A component under <paramref name="parent"/>, its bottom left at (x, y) from the parent's, of the given size.</summary>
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

    /// <summary>Presses and releases the left button at (x, y) in two frames, fed where a window's events arrive.</summary>
    public static void Click(TestEngine engine, float x, float y)
    {
        foreach (var down in new[] { true, false })
        {
            engine.Feed(input =>
            {
                input.OnMouseMove(new Vector2(x, y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            engine.Frame();
        }
    }
}
