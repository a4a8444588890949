using Corvane.Engine.Input;
using Corvane.Engine.Tests.UI;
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
        where T : Component, new() => UiFixture.Add<T>(parent, x, y, width, height, name);

    public static Image Image(Component parent, Color color, float x, float y, float width, float height,
        string name = "Image") => UiFixture.Image(parent, color, x, y, width, height, name);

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
